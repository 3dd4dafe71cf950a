/*
 * Puts a repeatable load on the game's drawing calls. BenchHooks calls Draw in each post-render,
 * after choosing the render target and before RenderNow. Draw builds the scene when it meets a
 * game instance it has not seen, then clears, draws the ground strips, the sprites and last the
 * texts, so later layers lie on top. The per-sprite arrays run in parallel: one index names the
 * same sprite in each. Variety comes from that index and motion from game.m_time, with no random
 * numbers.
 */
using Kiv.Platform;

namespace Kiv.Desktop;

/// <summary>
/// A fixed scene for measuring the drawing calls: 300 sprites of many libraries (some wobbling, mirrored,
/// faded, tinted or turned), four ground strips and 20 short texts over a cleared canvas. Everything is made
/// on the first frame; later frames only move, refill and draw, and allocate nothing.
/// </summary>
public static class BenchScene
{
    const int SPRITE_COUNT = 300;
    const int TEXT_COUNT = 20;
    const int GROUND_COUNT = 4;
    const int COLS = 20;

    static KivGame s_game;
    static KivSprite[] s_sprites;
    static float[] s_baseX, s_baseY, s_opacity;
    static int[] s_fx;
    static bool[] s_tint;
    static KivSprite s_ground;
    static string[] s_texts;

    static readonly Color s_clear = new(0.12f, 0.1f, 0.16f, 1);
    static readonly Color s_tintColor = new(1, 0.8f, 0.3f, 0.9f);
    static readonly Color s_textColor = new(0.7f, 0.9f, 1, 1);

    public static void Draw(KivGame game)
    {
        if (game == null) return;
        // Compared by instance, so another game object gets its own sprites made from its own
        // libraries.
        if (s_game != game) Build(game);

        game.Erase(s_clear);
        DrawGrounds(game);

        float t = game.m_time;
        // 300 / 20 + 1 is 16 row spaces for 15 rows. s_baseY holds row numbers 1 to 15, scaled
        // here each frame so the grid follows the current height.
        float rowSpace = game.m_rcGame.height / (SPRITE_COUNT / COLS + 1);
        for (int i = 0; i < SPRITE_COUNT; i++)
        {
            var s = s_sprites[i];
            // A slow sway keeps every sprite's rectangle and matrix changing from frame to frame.
            s.Set(s_baseX[i] + MathF.Sin(t + i) * 12, s_baseY[i] * rowSpace + MathF.Cos(t * 0.7f + i) * 8);
            s.UpdateAnim();
            // A tinted sprite does not use s_opacity. Its index ends in 7, so i % 5 is 2 and its
            // s_fx is -1.
            if (s_tint[i]) game.DrawTint(s, s_tintColor, s_fx[i]);
            else game.Draw(s, s_fx[i], null, G.DRAW_STD, s_opacity[i]);
        }

        float textSpace = game.m_rcGame.height / (TEXT_COUNT + 1);
        for (int i = 0; i < TEXT_COUNT; i++)
        {
            float x = 256 + (i & 1) * 512;
            // The three scales take turns down the list, while x alternates between 256 and 768.
            float scale = (i % 3) switch { 0 => 1, 1 => G.FONT_SCALE_BUTTON_1, _ => G.FONT_SCALE };
            // Texts 0, 4, 8, 12 and 16 take this coloured call. The 0.6 below therefore reaches
            // only 5, 10 and 15, as 0 is already taken here.
            if (i % 4 == 0) game.DrawText(s_texts[i], x, textSpace * (i + 1), scale, i, s_textColor);
            else game.DrawText(s_texts[i], x, textSpace * (i + 1), scale, -1, null, i % 5 == 0 ? 0.6f : 1);
        }
    }

    static void DrawGrounds(KivGame game)
    {
        // The strip is shared with the map and the levels, which tile it their own way; refilling it is
        // what they do every frame too.
        for (int col = 0; col < G.COL_COUNT; col++) game.m_meshGround.SetGroundUV(col, col % 6);
        // Has to follow the whole column loop and come before the strips are drawn, so that they
        // show this frame's columns.
        game.m_meshGround.UpdateNow();
        float space = game.m_rcGame.height / GROUND_COUNT;
        for (int i = 0; i < GROUND_COUNT; i++)
        {
            // The last strip passes an extra 0.5, so both forms of the call are measured.
            if (i == GROUND_COUNT - 1) game.DrawGround(s_ground, space * i + 128, 0.5f);
            else game.DrawGround(s_ground, space * i + 128);
        }
    }

    static void Build(KivGame game)
    {
        s_game = game;
        KivLibSprite[] libs =
        {
            game.m_lib_game_a, game.m_lib_game_b, game.m_lib_game_close, game.m_lib_game_home, game.m_lib_game_play,
            game.m_lib_item_star, game.m_lib_item_star2, game.m_lib_item_diamond, game.m_lib_item_chest, game.m_lib_item_key,
            game.m_lib_item_life, game.m_lib_hero, game.m_lib_guard_run, game.m_lib_guard_stop, game.m_lib_monster_back,
            game.m_lib_monster_dir, game.m_lib_platform_door, game.m_lib_platform_spike, game.m_lib_platform_tunnel,
            game.m_lib_platform_slab_on, game.m_lib_platform_ladder, game.m_lib_icon_guard, game.m_lib_icon_tunnel,
            game.m_lib_game_locker,
        };
        s_sprites = new KivSprite[SPRITE_COUNT];
        s_baseX = new float[SPRITE_COUNT];
        s_baseY = new float[SPRITE_COUNT];
        s_opacity = new float[SPRITE_COUNT];
        s_fx = new int[SPRITE_COUNT];
        s_tint = new bool[SPRITE_COUNT];
        for (int i = 0; i < SPRITE_COUNT; i++)
        {
            // The list has 24 entries, a multiple of 3 and 4, so each entry keeps one scale,
            // mirroring and opacity at every repeat. Another length would mix them.
            var lib = libs[i % libs.Length];
            var s = new KivSprite(lib, 0.5f + (i % 4) * 0.125f);
            if (lib.FindAnim("run") != null) s.Play("run");
            s.Flip(i % 3 == 0);
            // Hits 5, 22, 39 and so on. The factor runs from 0 to 7, so 56 (56 % 8 = 0) stays
            // unturned.
            if (i % 17 == 5) s.m_angle = G.RAD_45 * (i % 8);
            s_sprites[i] = s;
            s_baseX[i] = (i % COLS + 0.5f) * (G.DEFAULT_WIDTH / COLS);
            s_baseY[i] = i / COLS + 1;
            s_fx[i] = (i % 5) switch { 0 => 0, 1 => i, _ => -1 };
            s_opacity[i] = i % 4 == 1 ? 0.5f : 1;
            s_tint[i] = i % 10 == 7;
        }
        s_ground = new KivSprite(game.m_lib_platform_ground);

        string[] words = { "FLOOR", "LEVEL", "STARS", "LIVES", "GUARD", "CHEST", "SLABS", "DOORS", "TOWER", "SPIKE" };
        s_texts = new string[TEXT_COUNT];
        for (int i = 0; i < TEXT_COUNT; i++)
            s_texts[i] = words[i % words.Length] + " " + (i + 1).ToString("00") + (i % 2 == 0 ? " OF 60" : " A+B");
    }
}
