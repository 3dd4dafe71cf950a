using Kiv.Platform;

namespace Kiv;

/// <summary>
/// The settings, one labelled row each: the music and effects volumes, fullscreen and reduced motion, the text
/// size, the language, how to play (every card again) and the links to the web site and the privacy page. Each
/// label stands above its control, so the longest one keeps the whole width at the largest text size; the two
/// switches, narrow, share a row, each label over its own part, which keeps the panel inside a landscape window.
/// A volume is heard at once while its slider is dragged and stored when it is let go.
/// </summary>
public class KivPopupSetting : KivPopup
{
    public override string Name => "setting";
    protected override string CaptionKey => "setting.caption";

    const float LABEL_SCALE = 0.8f;
    const float PAD = 16, CONTROL = 96, ICON = 96, LABEL_GAP = 6, ROW_GAP = 22, KNOB = 36, TRACK = 14;
    const float TOGGLE = 200, CHOICE = 400;
    public static readonly string[] LABELS = KivText.List(
        "setting.music", "setting.effects", "setting.fullscreen", "setting.text_size", "setting.reduced_motion", "setting.language");
    static readonly string[] s_words = KivText.List("setting.how_to_play", "setting.web_site", "setting.privacy", "setting.on", "setting.off");
    public static string HOW_TO_PLAY => s_words[0];
    public static string WEB_SITE => s_words[1];
    public static string PRIVACY => s_words[2];
    public static string ON => s_words[3];
    public static string OFF => s_words[4];
    static readonly string[] s_sizeNames = KivText.List("setting.size.normal", "setting.size.large", "setting.size.larger");
    // Built again for each language: the names with the arrows that say which way a click steps.
    readonly string[] m_sizeChoices = new string[KivSave.TEXT_SIZE_MAX + 1];
    string m_languageChoice = "", m_choiceShown;
    int m_choicesVersion = -1;
    static readonly string[] s_volumes = Enumerable.Range(0, 11).Select(i => (i * KivSave.VOLUME_STEP).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    static readonly Color s_track = new(0.08f, 0.05f, 0.03f, 0.85f);
    static readonly Color s_fill = new(0.86f, 0.68f, 0.32f, 1);
    static readonly Color s_knob = new(1, 0.93f, 0.75f, 1);
    // The body is light: its own words are dark, the plates' stay white.
    static readonly Color s_ink = new(0.24f, 0.13f, 0.06f, 1);

    const int ROW_MUSIC = 0, ROW_EFFECTS = 1, ROW_FULLSCREEN = 2, ROW_TEXT = 3, ROW_MOTION = 4, ROW_LANGUAGE = 5, ROWS = 6;
    const int DRAG_NONE = 0, DRAG_MUSIC = 1, DRAG_EFFECTS = 2;

    public int m_state;
    public KivSprite m_spriteSound;
    public KivSprite m_spriteMusic;
    public KivSprite m_spriteWeb;
    public KivSprite m_spritePolicy;
    public KivSprite m_spriteNo;
    public KivSprite m_spritePlate;
    /// <summary>Each row's label line and its control, in the rows' order.</summary>
    public readonly Rec2[] m_rcLabels = new Rec2[ROWS];
    public readonly Rec2[] m_rcControls = new Rec2[ROWS];
    public Rec2 m_rcHowTo;
    /// <summary>The icons at the sliders' left ends, which switch their sound off and back.</summary>
    public Rec2 m_rcSound;
    public Rec2 m_rcMusic;
    /// <summary>The tracks a knob slides on.</summary>
    public Rec2 m_rcMusicTrack;
    public Rec2 m_rcEffectsTrack;
    public Rec2 m_rcFullscreen;
    public Rec2 m_rcTextSize;
    public Rec2 m_rcMotion;
    public Rec2 m_rcLanguage;
    /// <summary>The link buttons and the icons drawn on them.</summary>
    public Rec2 m_rcWebButton, m_rcPolicyButton;
    public Rec2 m_rcWeb;
    public Rec2 m_rcPolicy;
    public float m_textScale;
    int m_drag;
    // What a volume switched off comes back to.
    int m_lastMusic = KivSave.VOLUME_MAX, m_lastEffects = KivSave.VOLUME_MAX;

    public KivPopupSetting()
    {
        var g = m_game;
        m_spriteSound = new KivSprite(g.m_lib_game_sound, 1);
        m_spriteMusic = new KivSprite(g.m_lib_game_music, 1);
        m_spriteWeb = new KivSprite(g.m_lib_game_web, 1);
        m_spritePolicy = new KivSprite(g.m_lib_game_policy, 1);
        m_spriteNo = new KivSprite(g.m_lib_game_no, 1);
        m_spritePlate = new KivSprite(g.m_lib_game_button, 1);
        ToState(G.STATE_SETTING_READY);
    }

    public void ToState(int state)
    {
        m_state = state;
        m_timeState = m_time;
    }

    KivFont Font => m_game.m_font;
    float LineHeight => Font.GetHeight(m_textScale);

    public override void OnResolution()
    {
        // The font itself draws at the player's text size.
        m_textScale = LABEL_SCALE;
        float line = LineHeight, row = line + LABEL_GAP + CONTROL + ROW_GAP;
        float width = WIDTH - 2 * (FRAME + PAD);
        // The links share a row while both fit in half of it.
        bool linksSide = LinkWidth(WEB_SITE) <= (width - PAD) / 2 && LinkWidth(PRIVACY) <= (width - PAD) / 2;
        float links = linksSide ? CONTROL + ROW_GAP : 2 * (CONTROL + ROW_GAP);
        m_height = 2 * (FRAME + PAD) + (ROWS - 1) * row + CONTROL + ROW_GAP + links - ROW_GAP;
        base.OnResolution();

        float x = LEFT + FRAME + PAD, y = m_rcBody.y + FRAME + PAD;
        for (int i = 0; i < ROWS; i++)
        {
            if (i == ROW_MOTION)
            {
                // Beside fullscreen, the row parted as the two labels need, so that a long one shrinks less.
                var left = m_rcLabels[ROW_FULLSCREEN];
                float room = width - PAD, a = Font.GetTextSize(LABELS[ROW_FULLSCREEN], m_textScale).x, b = Font.GetTextSize(LABELS[i], m_textScale).x;
                float first = a + b <= room ? Math.Max(a, Math.Min(room / 2, room - b)) : room * a / (a + b);
                first = G.Clamp(first, TOGGLE, room - TOGGLE);
                m_rcLabels[ROW_FULLSCREEN] = new Rec2(x, left.y, first, line);
                m_rcControls[ROW_FULLSCREEN] = new Rec2(x, left.y + line + LABEL_GAP, first, CONTROL);
                m_rcLabels[i] = new Rec2(x + first + PAD, left.y, room - first, line);
                m_rcControls[i] = new Rec2(x + first + PAD, left.y + line + LABEL_GAP, room - first, CONTROL);
                continue;
            }
            m_rcLabels[i] = new Rec2(x, y, width, line);
            m_rcControls[i] = new Rec2(x, y + line + LABEL_GAP, width, CONTROL);
            y += row;
        }
        var music = m_rcControls[ROW_MUSIC];
        var effects = m_rcControls[ROW_EFFECTS];
        m_rcMusic = new Rec2(music.x, music.y, ICON, ICON);
        m_rcSound = new Rec2(effects.x, effects.y, ICON, ICON);
        m_rcMusicTrack = Track(music);
        m_rcEffectsTrack = Track(effects);
        m_spriteMusic.Center(m_rcMusic);
        m_spriteSound.Center(m_rcSound);
        m_rcFullscreen = new Rec2(x, m_rcControls[ROW_FULLSCREEN].y, MathF.Min(TOGGLE, m_rcControls[ROW_FULLSCREEN].width), CONTROL);
        m_rcTextSize = new Rec2(x, m_rcControls[ROW_TEXT].y, MathF.Min(CHOICE, width), CONTROL);
        m_rcMotion = new Rec2(m_rcControls[ROW_MOTION].x, m_rcControls[ROW_MOTION].y, MathF.Min(TOGGLE, m_rcControls[ROW_MOTION].width), CONTROL);
        // Some languages' names in themselves are long: the choice takes the whole row.
        m_rcLanguage = new Rec2(x, m_rcControls[ROW_LANGUAGE].y, width, CONTROL);
        m_rcHowTo = new Rec2(x, y, width, CONTROL);
        y += CONTROL + ROW_GAP;
        if (linksSide)
        {
            float half = (width - PAD) / 2;
            m_rcWebButton = new Rec2(x, y, half, CONTROL);
            m_rcPolicyButton = new Rec2(x + half + PAD, y, half, CONTROL);
        }
        else
        {
            m_rcWebButton = new Rec2(x, y, width, CONTROL);
            m_rcPolicyButton = new Rec2(x, y + CONTROL + ROW_GAP, width, CONTROL);
        }
        m_rcWeb = new Rec2(m_rcWebButton.x + 8, m_rcWebButton.y, ICON, ICON);
        m_rcPolicy = new Rec2(m_rcPolicyButton.x + 8, m_rcPolicyButton.y, ICON, ICON);
        m_spriteWeb.Center(m_rcWeb);
        m_spritePolicy.Center(m_rcPolicy);
    }

    float LinkWidth(string text) => 8 + ICON + 8 + Font.GetTextSize(text, m_textScale).x + PAD;

    /// <summary>Right of the icon, with room at the right end for the largest number.</summary>
    Rec2 Track(Rec2 control)
    {
        float number = Font.GetTextSize(s_volumes[^1], m_textScale).x + PAD;
        float left = control.x + ICON + PAD + KNOB / 2, right = control.Right() - number - KNOB / 2;
        return new Rec2(left, control.y, right - left, CONTROL);
    }

    public override void OnInit()
    {
        m_drag = DRAG_NONE;
        if (m_save.m_musicVolume > 0) m_lastMusic = m_save.m_musicVolume;
        if (m_save.m_effectsVolume > 0) m_lastEffects = m_save.m_effectsVolume;
    }

    /// <summary>The step of the track nearest to x.</summary>
    static int VolumeAt(Rec2 track, float x)
    {
        float t = G.Clamp((x - track.x) / track.width);
        return (int)MathF.Round(t * KivSave.VOLUME_MAX / KivSave.VOLUME_STEP) * KivSave.VOLUME_STEP;
    }

    /// <summary>Where a drag may start: the track with its knob's reach around it.</summary>
    static Rec2 Grip(Rec2 track) => new(track.x - KNOB, track.y, track.width + 2 * KNOB, track.height);

    public override bool OnUpdate()
    {
        var input = G.m_input;
        if (Drag(input)) return false;
        if (input.IsClicked(m_rcClose)) { KivSfx.Click(); m_game.ClosePopup(false); return false; }
        var focus = m_game.m_focus;
        // Left and Right on a slider or the text size change it; Enter on a slider switches it off and back.
        if (focus.Adjusted("music", out int dx)) { SetMusic(Step(m_save.m_musicVolume, dx), true); return false; }
        if (focus.Adjusted("sound", out dx)) { SetEffects(Step(m_save.m_effectsVolume, dx), true); return false; }
        if (focus.Adjusted("text-size", out dx)) { KivSfx.Click(); SetTextSize(m_game.TextSize + dx); return false; }
        if (focus.Adjusted("language", out dx)) { KivSfx.Click(); StepLanguage(dx); return false; }
        if (focus.Pressed("music")) { ToggleMusic(); return false; }
        if (focus.Pressed("sound")) { ToggleEffects(); return false; }
        if (focus.Pressed("text-size")) { KivSfx.Click(); SetTextSize((m_game.TextSize + 1) % (KivSave.TEXT_SIZE_MAX + 1)); return false; }
        if (focus.Pressed("language")) { KivSfx.Click(); StepLanguage(1); return false; }
        if (input.IsConfirmKey()) { KivSfx.Click(); m_game.ClosePopup(false); return false; }
        if (input.IsClicked(m_rcSound)) { ToggleEffects(); return false; }
        if (input.IsClicked(m_rcMusic)) { ToggleMusic(); return false; }
        if (input.IsClicked(m_rcFullscreen)) { KivSfx.Click(); G.m_platform.App.ToggleFullscreen(); return false; }
        if (input.IsClicked(m_rcTextSize))
        {
            KivSfx.Click();
            // The left arrow's third goes down a size, the rest up, round to the first again.
            int size = input.m_vUp.x < m_rcTextSize.x + m_rcTextSize.width / 3 ? m_game.TextSize - 1 : (m_game.TextSize + 1) % (KivSave.TEXT_SIZE_MAX + 1);
            SetTextSize(size);
            return false;
        }
        if (input.IsClicked(m_rcLanguage))
        {
            KivSfx.Click();
            StepLanguage(input.m_vUp.x < m_rcLanguage.x + m_rcLanguage.width / 3 ? -1 : 1);
            return false;
        }
        if (input.IsClicked(m_rcMotion))
        {
            KivSfx.Click();
            m_save.m_reducedMotion = !m_save.m_reducedMotion;
            m_save.KeepMotion();
            m_save.Serialize();
            return false;
        }
        if (input.IsClicked(m_rcHowTo)) { KivSfx.Click(); m_game.m_card.OpenAll(); return false; }
        if (input.IsClicked(m_rcWebButton)) { KivSfx.Click(); G.OpenWeb(); return false; }
        if (input.IsClicked(m_rcPolicyButton)) { KivSfx.Click(); G.OpenPrivacy(""); return false; }
        input.IsClicked(m_rcMusicTrack);
        input.IsClicked(m_rcEffectsTrack);
        return true;
    }

    static int Step(int volume, int dx) => G.Clamp(volume + dx * KivSave.VOLUME_STEP, 0, KivSave.VOLUME_MAX);

    /// <summary>A press on a track takes its knob there and along with the pointer; letting go stores where it stopped.</summary>
    bool Drag(KivInput input)
    {
        if (m_drag == DRAG_NONE && input.m_pushed)
        {
            if (Grip(m_rcMusicTrack).Contains(input.m_vDown)) m_drag = DRAG_MUSIC;
            else if (Grip(m_rcEffectsTrack).Contains(input.m_vDown)) m_drag = DRAG_EFFECTS;
        }
        if (m_drag == DRAG_NONE) return false;
        var track = m_drag == DRAG_MUSIC ? m_rcMusicTrack : m_rcEffectsTrack;
        bool music = m_drag == DRAG_MUSIC;
        int v = music ? m_save.m_musicVolume : m_save.m_effectsVolume;
        bool moved = input.m_vMove.x != 0 || input.m_vMove.y != 0;
        // A long drag ends as a swipe, without a click: the knob stays where the last move took it.
        if (input.m_pushed) v = VolumeAt(track, (moved ? input.m_vMove : input.m_vDown).x);
        else if (input.m_clicked) v = VolumeAt(track, input.m_vUp.x);
        bool done = !input.m_pushed;
        if (music) SetMusic(v, done);
        else SetEffects(v, done);
        if (done) m_drag = DRAG_NONE;
        return true;
    }

    void SetMusic(int volume, bool store)
    {
        // Before the music's own stop or start, which is the last the device hears.
        if (store) KivSfx.Click();
        if (volume > 0) m_lastMusic = volume;
        bool changed = volume != m_save.m_musicVolume;
        m_save.m_musicVolume = volume;
        if (changed) m_game.UpdateAudio();
        if (store) Store();
    }

    void SetEffects(int volume, bool store)
    {
        if (volume > 0) m_lastEffects = volume;
        m_save.m_effectsVolume = volume;
        // After the change: a slider let go is heard at the effects' new volume, and switched off not at all.
        if (store) { KivSfx.Click(); Store(); }
    }

    void ToggleMusic() => SetMusic(m_save.m_musicVolume > 0 ? 0 : m_lastMusic, true);
    void ToggleEffects() => SetEffects(m_save.m_effectsVolume > 0 ? 0 : m_lastEffects, true);

    /// <summary>Stored at once: a game closed before the next save still remembers it.</summary>
    void Store()
    {
        m_save.KeepVolumes();
        m_save.Serialize();
    }

    void SetTextSize(int size)
    {
        size = G.Clamp(size, 0, KivSave.TEXT_SIZE_MAX);
        if (size == m_game.TextSize) return;
        m_save.m_textSize = size;
        // The player's choice ends the command line's size for this run.
        m_game.m_textSizeRun = -1;
        m_save.Serialize();
        OnResolution();
    }

    /// <summary>The next language round the list, or the one before; spoken at once and kept in the progress.</summary>
    void StepLanguage(int dx)
    {
        var codes = KivLanguage.CODES;
        int i = Array.IndexOf(codes, m_game.Language);
        i = i < 0 ? 0 : (i + dx + codes.Length) % codes.Length;
        m_save.m_language = codes[i];
        // The player's choice ends the command line's language for this run.
        m_game.m_languageRun = null;
        m_save.Serialize();
        m_game.ApplyLanguage();
    }

    void FollowLanguage()
    {
        string chosen = m_game.Language;
        if (m_choicesVersion == KivText.Version && chosen == m_choiceShown) return;
        m_choicesVersion = KivText.Version;
        m_choiceShown = chosen;
        for (int i = 0; i < m_sizeChoices.Length; i++)
            m_sizeChoices[i] = (i > 0 ? "<  " : "") + s_sizeNames[i] + (i < m_sizeChoices.Length - 1 ? "  >" : "");
        m_languageChoice = "<  " + KivCase.Upper(KivLanguage.Name(chosen), chosen) + "  >";
    }

    public override void OnDraw()
    {
        base.OnDraw();
        FollowLanguage();
        var g = m_game;
        var shown = g.m_shown;
        for (int i = 0; i < ROWS; i++) Label(LABELS[i], m_rcLabels[i]);

        DrawSlider(m_spriteMusic, m_rcMusic, m_rcMusicTrack, m_save.m_musicVolume, m_rcControls[ROW_MUSIC]);
        shown.AddTarget("music", m_rcControls[ROW_MUSIC], true, true);
        DrawSlider(m_spriteSound, m_rcSound, m_rcEffectsTrack, m_save.m_effectsVolume, m_rcControls[ROW_EFFECTS]);
        shown.AddTarget("sound", m_rcControls[ROW_EFFECTS], true, true);

        Plate(m_rcFullscreen, G.m_platform.App.Fullscreen ? ON : OFF);
        shown.AddTarget("fullscreen", m_rcFullscreen);
        // The arrows say which way a click or a key steps the size; they go with the name, as one text.
        Plate(m_rcTextSize, m_sizeChoices[G.Clamp(m_game.TextSize, 0, KivSave.TEXT_SIZE_MAX)]);
        shown.AddTarget("text-size", m_rcTextSize, true, true);
        Plate(m_rcMotion, m_save.m_reducedMotion ? ON : OFF);
        shown.AddTarget("reduced-motion", m_rcMotion);
        Plate(m_rcLanguage, m_languageChoice);
        shown.AddTarget("language", m_rcLanguage, true, true);

        Plate(m_rcHowTo, HOW_TO_PLAY);
        shown.AddTarget("how-to-play", m_rcHowTo);
        Link(m_rcWebButton, m_spriteWeb, m_rcWeb, WEB_SITE);
        shown.AddTarget("site", m_rcWebButton);
        Link(m_rcPolicyButton, m_spritePolicy, m_rcPolicy, PRIVACY);
        shown.AddTarget("privacy", m_rcPolicyButton);
    }

    void Label(string text, Rec2 line)
    {
        float w = Font.GetTextSize(text, m_textScale).x;
        m_game.DrawText(text, line.x + w / 2, line.CenterY(), m_textScale, -1, s_ink, 1, line);
    }

    void Centred(string text, float x, float y, Rec2 box, Color? color = null) => m_game.DrawText(text, x, y, m_textScale, -1, color, 1, box);

    void Plate(Rec2 rc, string text)
    {
        m_spritePlate.SetScaleWithSize(rc.width, rc.height);
        m_spritePlate.Center(rc);
        m_game.Draw(m_spritePlate);
        Centred(text, rc.CenterX(), rc.CenterY(), rc);
    }

    void Link(Rec2 button, KivSprite icon, Rec2 rcIcon, string text)
    {
        m_spritePlate.SetScaleWithSize(button.width, button.height);
        m_spritePlate.Center(button);
        m_game.Draw(m_spritePlate);
        m_game.Draw(icon);
        var box = new Rec2(rcIcon.Right(), button.y, button.Right() - rcIcon.Right(), button.height);
        Centred(text, box.CenterX(), box.CenterY(), box);
    }

    void DrawSlider(KivSprite icon, Rec2 rcIcon, Rec2 track, int volume, Rec2 control)
    {
        var g = m_game;
        g.Draw(icon);
        if (volume == 0) { m_spriteNo.Center(rcIcon); g.Draw(m_spriteNo); }
        float cy = track.CenterY(), t = volume / (float)KivSave.VOLUME_MAX;
        g.DrawRect(s_track, new Rec2(track.x - TRACK / 2, cy - TRACK / 2, track.width + TRACK, TRACK));
        g.DrawRect(s_fill, new Rec2(track.x - TRACK / 2, cy - TRACK / 2, t * track.width + TRACK / 2, TRACK));
        float kx = track.x + t * track.width;
        g.DrawRect(s_track, new Rec2(kx - KNOB / 2, cy - 36, KNOB, 72));
        g.DrawRect(s_knob, new Rec2(kx - KNOB / 2 + 6, cy - 30, KNOB - 12, 60));
        var number = new Rec2(track.Right() + KNOB / 2, control.y, control.Right() - track.Right() - KNOB / 2, control.height);
        Centred(s_volumes[volume / KivSave.VOLUME_STEP], number.CenterX(), number.CenterY(), number, s_ink);
    }
}
