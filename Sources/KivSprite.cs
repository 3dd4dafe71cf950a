using System.Globalization;
using Kiv.Platform;

namespace Kiv;

/// <summary>One named sequence of frames: separate textures, one region of an atlas, or a grid in one texture.</summary>
public class KivAnimation
{
    public string m_name = "";
    public int m_uv = G.UV_STD;
    public int m_count = 1;
    public int m_rowCount = 1;
    public int m_colCount = 1;
    public float m_x01 = 0;
    public float m_y01 = 0;
    public float m_w01 = 1;
    public float m_h01 = 1;
    /// <summary>When set, m_speed is the length of one pass in seconds and playback eases in and out.</summary>
    public bool m_speedIsDuration = false;
    public float m_speed = 0;
    /// <summary>Play once and hold the last frame instead of looping.</summary>
    public bool m_loopLastFrame = false;
    public string[] m_paths;
    public ITexture[] m_textures;
}

/// <summary>
/// One kind of image: its frame size in canvas units at scale 1, the pivot it is placed by (measured from
/// the frame's top-left corner; -1 counts as 0) and its animations, the first being every sprite's default.
/// </summary>
public class KivLibSprite
{
    public float m_width;
    public float m_height;
    public float m_pivotX;
    public float m_pivotY;
    public float m_signedPivotX;
    public float m_signedPivotY;
    public List<KivAnimation> m_anims;

    public KivLibSprite(string path, float width, float height, float pivotX = -1, float pivotY = -1)
    {
        m_width = width;
        m_height = height;
        m_pivotX = pivotX;
        m_pivotY = pivotY;
        // Relative to the frame centre, which is where the quad is placed from.
        m_signedPivotX = pivotX == -1 ? -m_width / 2 : m_pivotX - m_width / 2;
        m_signedPivotY = pivotY == -1 ? -m_height / 2 : m_pivotY - m_height / 2;
        m_anims = new List<KivAnimation>();
        if (!string.IsNullOrEmpty(path)) AddFrame(path, "");
    }

    public void AddFrame(string path, string name)
    {
        m_anims.Add(new KivAnimation
        {
            m_name = name ?? "",
            m_paths = new[] { path },
            m_textures = new[] { G.GetTexture(path) },
        });
    }

    /// <summary>A one-frame region of a texWidth x texHeight atlas at pixel (x, y); a rotated region is stored a quarter turn clockwise.</summary>
    public void AddFrame(string path, string name, int texWidth, int texHeight, int x, int y, bool rotate = false)
    {
        float tw = texWidth, th = texHeight;
        m_anims.Add(new KivAnimation
        {
            m_name = name ?? "",
            m_uv = rotate ? G.UV_RECTROT : G.UV_RECT,
            m_x01 = x / tw,
            m_y01 = y / th,
            m_w01 = (rotate ? m_height : m_width) / tw,
            m_h01 = (rotate ? m_width : m_height) / th,
            m_paths = new[] { path },
            m_textures = new[] { G.GetTexture(path) },
        });
    }

    /// <summary>count separate textures path00, path01, ... all fetched now so play never loads.</summary>
    public void AddAnim(string path, string name, int count, float speed, bool loopLastFrame = false, bool speedIsDuration = false)
    {
        int n = Math.Max(count, 0);
        var paths = new string[n];
        var textures = new ITexture[n];
        for (int i = 0; i < n; i++)
        {
            paths[i] = path + (i < 10 ? "0" : "") + i.ToString(CultureInfo.InvariantCulture);
            textures[i] = G.GetTexture(paths[i]);
        }
        m_anims.Add(new KivAnimation
        {
            m_name = name ?? "",
            m_count = count,
            m_speed = speed,
            m_loopLastFrame = loopLastFrame,
            m_speedIsDuration = speedIsDuration,
            m_paths = paths,
            m_textures = textures,
        });
    }

    /// <summary>count frames on a grid of m_width x m_height cells in one texWidth x texHeight texture, row by row.</summary>
    public void AddPack(string path, string name, int texWidth, int texHeight, int count, float speed, bool loopLastFrame = false, bool speedIsDuration = false)
    {
        float tw = texWidth, th = texHeight;
        m_anims.Add(new KivAnimation
        {
            m_name = name ?? "",
            m_uv = G.UV_PACK,
            m_count = count,
            m_speed = speed,
            m_loopLastFrame = loopLastFrame,
            m_speedIsDuration = speedIsDuration,
            m_x01 = 0,
            m_y01 = 0,
            m_w01 = m_width / tw,
            m_h01 = m_height / th,
            m_colCount = (int)(tw / m_width),
            m_rowCount = (int)(th / m_height),
            m_paths = new[] { path },
            // Packs are not shared with other libraries, so they bypass the cache.
            m_textures = new[] { G.m_platform.Resources.LoadTexture("Textures/" + path) },
        });
    }

    public void Unload()
    {
        foreach (var anim in m_anims)
        {
            if (anim.m_paths == null) continue;
            for (int i = 0; i < anim.m_paths.Length; i++)
            {
                // A pack's texture never went through the cache, so it is given back here.
                if (anim.m_uv == G.UV_PACK && anim.m_textures != null && i < anim.m_textures.Length && anim.m_textures[i] != null)
                    G.m_platform.Resources.Unload(anim.m_textures[i]);
                else if (!string.IsNullOrEmpty(anim.m_paths[i]))
                    G.ReleaseTexture(anim.m_paths[i]);
                anim.m_paths[i] = "";
                if (anim.m_textures != null && i < anim.m_textures.Length) anim.m_textures[i] = null;
            }
        }
    }

    public KivAnimation FindAnim(string name)
    {
        for (int i = 0; i < m_anims.Count; i++)
            if (string.Equals(m_anims[i].m_name, name, StringComparison.Ordinal)) return m_anims[i];
        return null;
    }
}

/// <summary>A placed instance of a library: the pivot's canvas position, scale, mirror flag and the animation it plays.</summary>
public class KivSprite
{
    public static int s_id;
    public KivLibSprite m_lib;
    public int m_id;
    public bool m_visible;
    public float m_x, m_y;
    public bool m_flip;
    public float m_angle;
    public float m_scaleX, m_scaleY;
    public Rec2 m_rc;
    public KivAnimation m_defAnim;
    public KivAnimation m_anim;
    public float m_animSpeed;
    public int m_frame;
    /// <summary>Frames played since Play, as a real number; -1 once a play-once animation holds its last frame.</summary>
    public float m_frameSec;
    public float m_timeAnim;

    public KivSprite(KivLibSprite sprite, float scale = 1)
    {
        m_lib = sprite;
        s_id += 1;
        m_id = s_id;
        m_visible = true;
        m_scaleX = scale;
        m_scaleY = scale;
        m_defAnim = sprite != null && sprite.m_anims.Count > 0 ? sprite.m_anims[0] : null;
        m_anim = m_defAnim;
        UpdateRect();
    }

    /// <summary>Places the frame so that the library's pivot lands on (m_x, m_y); mirroring mirrors the pivot.</summary>
    public void UpdateRect()
    {
        if (m_lib == null) return;
        float w = m_lib.m_width, h = m_lib.m_height;
        m_rc.width = w * m_scaleX;
        m_rc.height = h * m_scaleY;
        m_rc.y = m_y - h * m_scaleY / 2 - m_scaleY * m_lib.m_signedPivotY;
        m_rc.x = m_flip
            ? m_x - w * m_scaleX / 2 + m_scaleX * m_lib.m_signedPivotX
            : m_x - w * m_scaleX / 2 - m_scaleX * m_lib.m_signedPivotX;
    }

    public void SetScale(float scale)
    {
        m_scaleX = m_scaleY = scale;
        UpdateRect();
    }

    public void SetScaleWithSize(float w, float h)
    {
        m_scaleX = w / m_lib.m_width;
        m_scaleY = h / m_lib.m_height;
        UpdateRect();
    }

    public void SetScaleWithWidth(float w)
    {
        m_scaleX = m_scaleY = w / m_lib.m_width;
        UpdateRect();
    }

    public void SetScaleWithHeight(float h)
    {
        m_scaleX = m_scaleY = h / m_lib.m_height;
        UpdateRect();
    }

    public void Set(float x, float y)
    {
        m_x = x;
        m_y = y;
        UpdateRect();
    }

    public void Set(float x, float y, bool flip)
    {
        m_x = x;
        m_y = y;
        m_flip = flip;
        UpdateRect();
    }

    /// <summary>Places the pivot and scales the sprite to width canvas units.</summary>
    public void Set(float x, float y, float width)
    {
        m_x = x;
        m_y = y;
        m_scaleX = m_scaleY = width / m_lib.m_width;
        UpdateRect();
    }

    public void SetX(float x)
    {
        m_x = x;
        UpdateRect();
    }

    public void SetX(float x, bool flip)
    {
        m_x = x;
        m_flip = flip;
        UpdateRect();
    }

    public void SetY(float y)
    {
        m_y = y;
        UpdateRect();
    }

    public void SetY(float y, bool flip)
    {
        m_y = y;
        m_flip = flip;
        UpdateRect();
    }

    /// <summary>Puts the pivot, not the frame, at the centre of rc.</summary>
    public void Center(Rec2 rc)
    {
        m_x = rc.x + rc.width / 2;
        m_y = rc.y + rc.height / 2;
        UpdateRect();
    }

    public void Flip(bool flip)
    {
        m_flip = flip;
        UpdateRect();
    }

    public KivAnimation FindAnim(string name) => m_lib?.FindAnim(name);

    /// <summary>Starts an animation from its first frame; speed -1 takes the animation's own.</summary>
    public void Play(string name, float speed = -1)
    {
        m_frame = 0;
        m_frameSec = 0;
        // A name the library lacks shows the still image rather than nothing.
        m_anim = FindAnim(name) ?? m_defAnim;
        m_animSpeed = speed == -1 && m_anim != null ? m_anim.m_speed : speed;
        m_timeAnim = G.m_game != null ? G.m_game.m_time : 0;
    }

    public void Stop()
    {
        m_anim = m_defAnim;
        m_frame = 0;
        m_frameSec = 0;
    }

    /// <summary>The texture to draw: the current frame's for separate textures, else the animation's only one.</summary>
    public ITexture GetFrame()
    {
        var anim = m_anim;
        var textures = anim?.m_textures;
        if (textures == null || textures.Length == 0) return null;
        if (anim.m_count > 1 && m_frame >= 0 && m_frame < textures.Length) return textures[m_frame];
        return textures[0];
    }

    /// <summary>Advances the animation by this frame's step; run once per frame for sprites that animate.</summary>
    public void UpdateAnim()
    {
        var anim = m_anim;
        if (anim == null || anim.m_count < 2 || m_frameSec == -1) return;
        var game = G.m_game;
        float speed = m_animSpeed;
        if (anim.m_speedIsDuration)
        {
            // Ramp up over the first fifth of the pass and down over the last, never slower than 7 fps.
            float t = anim.m_speed > 0 ? G.Clamp((game.m_time - m_timeAnim) / anim.m_speed) : 1;
            float e = G.Interp(t, 0, 1, true, true);
            if (e < 0.2f) speed = speed * e / 0.2f;
            else if (e > 0.8f) speed = speed * (1 - e) / 0.2f;
            if (speed < 7) speed = 7;
        }
        m_frameSec += speed * game.m_elapsed;
        int n = (int)m_frameSec;
        m_frame = n % anim.m_count;
        if (anim.m_loopLastFrame && n >= anim.m_count - 1)
        {
            m_frame = anim.m_count - 1;
            m_frameSec = -1;
        }
    }
}
