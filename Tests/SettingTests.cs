/*
 * Drives the settings popup through the harness and checks each change in three places: the save
 * in memory, the preference store and the audio backend. SettingTests opens the popup with Open,
 * acts by click, drag or key, and often starts a second game on the same store to see what was
 * kept. Two of its tests skip the popup and check how stored switches, stored volumes and this
 * run's static overrides combine at load. ReducedMotionTests plays one level with and without
 * reduced motion and compares the two frame by frame, then checks the buttons' sway and the map's
 * scroll.
 */
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>The settings popup's rows by click, drag and key; the volumes heard; the settings kept; reduced motion.</summary>
[Collection("game")]
public class SettingTests
{
    static GameHarness Open(MemoryPrefs prefs = null, int width = 540, int height = 960)
    {
        var h = Progress.Start(prefs, width: width, height: height);
        h.Game.ShowSetting();
        // Runs the game once with the popup up, so that m_shown describes the popup when a test
        // reads it.
        h.Frame();
        return h;
    }

    static KivPopupSetting S(GameHarness h) => h.Game.m_setting;

    /// <summary>The x of a step of a track.</summary>
    static float At(Rec2 track, int volume) => track.x + track.width * volume / 100f;

    /// <summary>
    /// Half a pixel of slack lets neighbours share an edge or a rounding error: with a's right side
    /// at 100, b starting at 99.5 does not overlap it.
    /// </summary>
    static bool Overlap(Rec2 a, Rec2 b) => a.x < b.Right() - 0.5f && b.x < a.Right() - 0.5f && a.y < b.Bottom() - 0.5f && b.y < a.Bottom() - 0.5f;

    /// <summary>
    /// Pairs each window of TextFitTests with each text size from 0 to TEXT_SIZE_MAX, so a new
    /// window or size is tested without a change here.
    /// </summary>
    public static TheoryData<int, int, int> WindowsAndSizes()
    {
        var d = new TheoryData<int, int, int>();
        foreach (var w in TextFitTests.Windows)
            for (int size = 0; size <= KivSave.TEXT_SIZE_MAX; size++) d.Add((int)w[0], (int)w[1], size);
        return d;
    }

    [Theory]
    [MemberData(nameof(WindowsAndSizes))]
    public void EveryRowFitsItsPanelWithNoButtonOverAnotherAtEveryWindowAndTextSize(int width, int height, int size)
    {
        var h = Open(Progress.Store(("textSize", size)), width, height);
        var s = S(h);
        var shown = h.Game.m_shown;
        // Items from m_layerStart on belong to the popup; those below it are the map's. An item
        // with a target is a button, one without is text.
        var targets = shown.m_items.Skip(shown.m_layerStart).Where(t => t.m_target != null).ToList();
        // Compares the order as well as the names, so adding or moving a row means changing this
        // list.
        Assert.Equal(new[] { "close", "music", "sound", "fullscreen", "text-size", "reduced-motion", "language", "how-to-play", "site", "privacy" }, targets.Select(t => t.m_target));
        var safe = h.Game.m_rcSafe;
        // The close button counts as the lower edge, so the check uses its bottom and not the
        // panel's.
        Assert.True(s.m_rcAll.y >= safe.y && s.m_rcClose.Bottom() <= safe.Bottom(), $"the panel leaves the safe area at {width}x{height}");
        // Starting j after i compares each pair once and no button with itself.
        for (int i = 0; i < targets.Count; i++)
            for (int j = i + 1; j < targets.Count; j++)
                Assert.False(Overlap(targets[i].m_rc, targets[j].m_rc), $"{targets[i].m_target} over {targets[j].m_target}");
        // The caption is left out because the texts below must lie inside the frame.
        var texts = shown.m_items.Skip(shown.m_layerStart).Where(t => t.m_target == null && t.m_text != s.m_caption).ToList();
        // A switch's label may take two lines beside it: its words follow one another in the drawing order.
        string all = " " + string.Join(" ", texts.Select(t => t.m_text)) + " ";
        // The space around each label makes it match whole words, and the spaces added at both
        // ends of the joined text let its first and last words match too.
        foreach (var label in KivPopupSetting.LABELS.Append(KivPopupSetting.HOW_TO_PLAY).Append(KivPopupSetting.WEB_SITE).Append(KivPopupSetting.PRIVACY))
            Assert.Contains(" " + label + " ", all);
        foreach (var t in texts)
        {
            Boxes.AssertTextsFit(h, s.m_rcBody);
            Assert.True(t.m_rc.x >= s.Inside.x - 0.5f && t.m_rc.Right() <= s.Inside.Right() + 0.5f && t.m_rc.y >= s.Inside.y && t.m_rc.Bottom() <= s.Inside.Bottom(), $"'{t.m_text}' leaves the frame");
        }
        // Larger text takes a taller panel rather than crossing its boxes.
        Assert.Equal(KivPopupSetting.LABELS.Length, s.m_rcLabels.Length);
    }

    [Fact]
    public void DraggingASliderIsHeardAtOnceAndStoredOnlyWhenLetGo()
    {
        var h = Open();
        var s = S(h);
        var audio = h.Backend.Audio;
        var track = s.m_rcMusicTrack;
        // Counted before the press, so that a write at any point of the drag is noticed.
        int saves = h.Prefs().SaveCount;
        h.Press(At(track, 100), track.CenterY());
        h.MoveTo(At(track, 62), track.CenterY());
        // The slider moves in steps of ten, so 62 lands on 60, and the backend hears it as a
        // fraction of one.
        Assert.Equal((60, 0.6f), (h.Save().m_musicVolume, audio.Volume));
        // Past the end stops at it, and a long way round ends as a swipe, without a click.
        h.MoveTo(At(track, 0) - 300, track.CenterY() + 200);
        // At zero the music stops playing altogether instead of running on silently.
        Assert.Equal((0, false), (h.Save().m_musicVolume, audio.IsPlaying));
        h.MoveTo(At(track, 28), track.CenterY());
        // Three moves have changed the volume by now and none of them may have written.
        Assert.Equal(saves, h.Prefs().SaveCount);
        // Let go 200 below the track: the drag still ends on its last value, 28 rounded to 30, and
        // writes once.
        h.Release(At(track, 28), track.CenterY() + 200);
        Assert.Equal(saves + 1, h.Prefs().SaveCount);
        Assert.Equal((30, 0, 30, true), (h.Save().m_musicVolume, h.Prefs().GetInt("noMusic"), h.Prefs().GetInt("musicVolume"), audio.IsPlaying));
        Assert.Equal(0.3f, audio.Volume, 3);
        // Letting go away from the row must not count as a click that closes the popup.
        Assert.Same(s, h.Game.GetPopup());
    }

    [Fact]
    public void TheEffectsVolumeScalesEveryEffectAndZeroSilencesThem()
    {
        var h = Open();
        var s = S(h);
        h.Click(At(s.m_rcEffectsTrack, 40), s.m_rcEffectsTrack.CenterY());
        Assert.Equal(40, h.Prefs().GetInt("effectsVolume"));
        var clip = new Kiv.Platform.Headless.HeadlessClip { Name = "fx", Length = 1 };
        G.Play(clip, 0.5f);
        // The clip's own volume is multiplied by the setting: 0.5 * 0.4 = 0.2.
        Assert.Equal(("fx", 0.2f), h.Backend.Audio.OneShots[^1]);
        h.Click(s.m_rcSound);
        Assert.Equal((0, 1), (h.Save().m_effectsVolume, h.Prefs().GetInt("noSound")));
        int count = h.Backend.Audio.OneShots.Count;
        // At volume zero the effect is not sent to the backend at all, so the count must stay the
        // same.
        G.Play(clip);
        Assert.Equal(count, h.Backend.Audio.OneShots.Count);
        // Switched back on, the slider returns to where it was, not to full.
        h.Click(s.m_rcSound);
        Assert.Equal(40, h.Save().m_effectsVolume);
    }

    static string Focused(GameHarness h) => h.Game.m_focus.m_name;

    static void Reach(GameHarness h, string name)
    {
        // Twelve presses are enough to go round the popup's ten targets. The focus must also be
        // visible, since it can rest on the right name without being shown.
        for (int i = 0; i < 12 && (Focused(h) != name || !h.Game.m_focus.m_visible); i++) h.PressKey(Key.Tab);
        Assert.Equal(name, Focused(h));
    }

    [Fact]
    public void KeysMoveSlidersAndChoicesWhileUpAndDownStillMoveTheFocus()
    {
        var h = Open();
        Reach(h, "music");
        h.PressKey(Key.Left);
        h.PressKey(Key.Left);
        // From 100, two presses of ten each give 80, stored at once without a separate save.
        Assert.Equal((80, 80), (h.Save().m_musicVolume, h.Prefs().GetInt("musicVolume")));
        Assert.Equal("music", Focused(h));
        // Enter works as the switch: it silences the music, then brings back 80 rather than 100.
        h.PressKey(Key.Enter);
        Assert.Equal(0, h.Save().m_musicVolume);
        h.PressKey(Key.Enter);
        Assert.Equal(80, h.Save().m_musicVolume);
        // Five steps from 80 would pass the end, so the volume must stop at 100.
        for (int i = 0; i < 5; i++) h.PressKey(Key.Right);
        Assert.Equal(100, h.Save().m_musicVolume);
        h.PressKey(Key.Down);
        Assert.Equal("sound", Focused(h));
        h.PressKey(Key.Left);
        Assert.Equal(90, h.Save().m_effectsVolume);

        Reach(h, "text-size");
        // One press more than there are sizes to go up: the arrow stops at 2, while Enter below
        // wraps from 2 to 0.
        h.PressKey(Key.Right);
        h.PressKey(Key.Right);
        h.PressKey(Key.Right);
        Assert.Equal((2, 2), (h.Save().m_textSize, h.Prefs().GetInt("textSize")));
        h.PressKey(Key.Enter);
        Assert.Equal(0, h.Save().m_textSize);
        h.Backend.PadHeld = 0;
        Reach(h, "reduced-motion");
        h.PressKey(Key.Enter);
        Assert.True(h.Save().m_reducedMotion);
        Assert.Same(S(h), h.Game.GetPopup());
    }

    [Fact]
    public void ClicksSwitchFullscreenTheTextSizeAndReducedMotion()
    {
        var h = Open();
        var s = S(h);
        h.Click(s.m_rcFullscreen);
        // The label is drawn anew by this frame; before it, m_shown would still hold the old word.
        h.Frame();
        Assert.Equal(1, h.Backend.FullscreenToggles);
        // The text's centre must lie in this row, because other switches show the same word.
        Assert.Contains(h.Game.m_shown.Texts, t => t.m_text == KivPopupSetting.ON && s.m_rcFullscreen.Contains(t.m_rc.Center()));
        // F11 and the row are the same switch.
        h.PressKey(Key.F11);
        h.Frame();
        Assert.Equal(2, h.Backend.FullscreenToggles);
        Assert.Contains(h.Game.m_shown.Texts, t => t.m_text == KivPopupSetting.OFF && s.m_rcFullscreen.Contains(t.m_rc.Center()));

        var size = s.m_rcTextSize;
        // The right end steps forward and wraps, 0, 1, 2, 0, 1, while the left end steps back and
        // stays at 0.
        foreach (var (x, expected) in new[] { (size.Right() - 20, 1), (size.Right() - 20, 2), (size.Right() - 20, 0), (size.Right() - 20, 1), (size.x + 20, 0), (size.x + 20, 0) })
        {
            // The row's height is read again for each click, since a larger text size makes the
            // panel taller and can move the row.
            h.Click(x, S(h).m_rcTextSize.CenterY());
            Assert.Equal(expected, h.Save().m_textSize);
        }
        h.Click(s.m_rcMotion);
        Assert.Equal((true, 1), (h.Save().m_reducedMotion, h.Prefs().GetInt("reducedMotion")));
        h.Click(s.m_rcMotion);
        Assert.False(h.Save().m_reducedMotion);
    }

    [Fact]
    public void TheSettingsChosenAreThereAfterARestart()
    {
        var h = Open();
        var s = S(h);
        h.Click(At(s.m_rcMusicTrack, 50), s.m_rcMusicTrack.CenterY());
        h.Click(At(s.m_rcEffectsTrack, 0), s.m_rcEffectsTrack.CenterY());
        h.Click(s.m_rcMotion);
        h.Click(s.m_rcTextSize.Right() - 20, s.m_rcTextSize.CenterY());
        // The new game shares nothing with the first but the store, and no Serialize was called,
        // so each click must have saved its own setting.
        var next = Progress.Start(h.Prefs());
        var save = next.Save();
        Assert.Equal((50, 0, true, 1), (save.m_musicVolume, save.m_effectsVolume, save.m_reducedMotion, save.m_textSize));
        Assert.Equal(0.5f, next.Backend.Audio.Volume, 3);
    }

    [Theory]
    // The switches alone, as before the volumes; the volumes beside them; and an older build's switch written over a volume.
    [InlineData(-1, -1, 0, 0, 100, 100)]
    [InlineData(-1, -1, 1, 0, 0, 100)]
    [InlineData(-1, -1, 0, 1, 100, 0)]
    [InlineData(40, 70, 0, 0, 40, 70)]
    [InlineData(40, 70, 1, 1, 0, 0)]
    [InlineData(0, 0, 0, 0, 100, 100)]
    [InlineData(47, 250, 0, 0, 50, 100)]
    public void AStoreMapsItsSwitchesAndVolumes(int music, int effects, int noMusic, int noSound, int expectMusic, int expectEffects)
    {
        // A switch that is off beats its volume: 40 with noMusic 1 reads as 0. A switch that is on
        // with a stored volume of 0 reads as 100. Other volumes go to the nearest ten and stop at
        // 100, so 47 becomes 50 and 250 becomes 100.
        var prefs = Progress.Store(("noMusic", noMusic), ("noSound", noSound));
        // A -1 leaves the key out, which is not the same as storing 0.
        if (music >= 0) prefs.SetInt("musicVolume", music);
        if (effects >= 0) prefs.SetInt("effectsVolume", effects);
        var h = Progress.Start(prefs);
        Assert.Equal((expectMusic, expectEffects), (h.Save().m_musicVolume, h.Save().m_effectsVolume));
        h.Save().Serialize();
        // On writing, the switches follow the volumes, so noMusic is 1 exactly when the music
        // volume is 0.
        Assert.Equal((expectMusic == 0 ? 1 : 0, expectEffects == 0 ? 1 : 0), (h.Prefs().GetInt("noMusic"), h.Prefs().GetInt("noSound")));
        Assert.Equal(G.SAVEGAME_VERSION, h.Prefs().GetInt("version"));
    }

    [Fact]
    public void ThisRunsVolumesAndMotionAreUsedButTheStoredOnesAreWrittenBack()
    {
        try
        {
            // The overrides are static and used while the save loads, so they have to be set
            // before Start.
            KivSave.s_runMusicVolume = 20;
            KivSave.s_runEffectsVolume = 0;
            KivSave.s_runReducedMotion = true;
            var h = Progress.Start(Progress.Store(("musicVolume", 70), ("effectsVolume", 60)));
            var save = h.Save();
            Assert.Equal((20, 0, true), (save.m_musicVolume, save.m_effectsVolume, save.m_reducedMotion));
            Assert.Equal(0.2f, h.Backend.Audio.Volume, 3);
            save.Serialize();
            // The stored 70 and 60 come back, and noSound stays 0 although this run's effects are
            // silent: the switches are written from the stored volumes, not the ones in use.
            Assert.Equal((70, 60, 0, 0, 0), (h.Prefs().GetInt("musicVolume"), h.Prefs().GetInt("effectsVolume"), h.Prefs().GetInt("noSound"), h.Prefs().GetInt("noMusic"), h.Prefs().GetInt("reducedMotion")));
        }
        finally
        {
            // Static values outlive the test, so they are reset even when an assertion fails; -1
            // means no override.
            KivSave.s_runMusicVolume = KivSave.s_runEffectsVolume = -1;
            KivSave.s_runReducedMotion = false;
        }
    }
}

/// <summary>Reduced motion stills the picture and leaves the game alone.</summary>
[Collection("game")]
public class ReducedMotionTests
{
    // A tunnel that carries the hero a row down, then the way out.
    const string LEVEL = "$.1.#.#. #....1#. ...=....";

    /// <summary>Each frame's state, hero, row, progress and puzzle, and each frame's zoom and scroll.</summary>
    static (List<string> rules, List<Rec2> zooms, List<float> scrolls) Play(bool reduced)
    {
        // Both runs must differ in the flag alone, so it is set before the level loads and
        // everything else is the same.
        var f = new LevelFixture();
        f.Game.m_save.m_reducedMotion = reduced;
        f.Load(LEVEL);
        var rules = new List<string>();
        var zooms = new List<Rec2>();
        var scrolls = new List<float>();
        var lv = f.Level;
        string choices = "AAAA";
        int c = 0;
        // The limit of 900 frames keeps a level that never ends from hanging the test.
        for (int frame = 0; frame < 900 && !f.Game.HasPopup(); frame++)
        {
            // A choice is clicked only when the level takes input and the hero's row offers one;
            // otherwise a plain frame passes. If reduced motion shifted that moment by a frame,
            // the lists would differ.
            if (c < choices.Length && lv.IsInputReady() && lv.m_row.m_hasChoice)
            {
                f.Click(choices[c++]);
            }
            else f.H.Frame();
            rules.Add($"{lv.m_state} {lv.m_posHero} {lv.m_row.m_y} {lv.m_progress} {lv.m_timeTeleport} {lv.m_moving}");
            zooms.Add(lv.m_zoomRect);
            scrolls.Add(lv.m_teleportScroll);
        }
        // Makes sure the level was played out and the loop did not just reach its limit.
        Assert.True(f.IsOver);
        return (rules, zooms, scrolls);
    }

    [Fact]
    public void ALevelPlaysOutFrameForFrameTheSameWithoutTheZoomAndTheEase()
    {
        var (rules, zooms, _) = Play(false);
        var (calm, calmZooms, _) = Play(true);
        // Compares length and content, so reduced motion may neither shorten the level nor change
        // any step of it. The zoom is kept out of these lines because it is meant to differ.
        Assert.Equal(rules, calm);
        // The zoom grows over frames; reduced, it is at its end from its first frame.
        var grown = zooms.Where(z => z.width > 0).ToList();
        var cut = calmZooms.Where(z => z.width > 0).ToList();
        // More than three widths show that the normal zoom really grows; without this the
        // comparison below could pass with no animation at all.
        Assert.True(grown.Select(z => z.width).Distinct().Count() > 3);
        Assert.Equal(grown[^1], cut[0]);
        Assert.All(cut, z => Assert.Equal(cut[0], z));
    }

    [Fact]
    public void TheSwayOfButtonsAndTheMapsEasedScrollStopWithReducedMotion()
    {
        var h = Progress.Start();
        var g = h.Game;
        // Checks that the sway exists at this argument first, or the zero below would prove
        // nothing.
        Assert.NotEqual(Vec2.Zero, g.Perlin(3));
        g.m_save.m_reducedMotion = true;
        Assert.Equal(Vec2.Zero, g.Perlin(3));
        h.Wheel(-1);
        h.Frame();
        // One frame after the wheel the map is already where it is heading, with no easing left to
        // do.
        Assert.Equal(g.m_map.ScrollDestination, g.m_map.m_offset);
        // Rules out a pass in which the wheel did nothing and both values stayed at 0.
        Assert.True(g.m_map.m_offset > 0);
    }
}
