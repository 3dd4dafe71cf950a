/*
 * Exercises the raylib backend in a real window and turns the outcome into an exit code: 0 when
 * all checks pass, 1 when some fail or a program does not build, 2 for a bad argument. The
 * statements at the top read the options and hand them to Check.Run, which fills a scratch assets
 * folder, opens the backend on it, runs the checks in a fixed order and cleans up. The checks
 * share the backend, two quads and one set of materials, so a colour or texture set in one step
 * stays until a later step replaces it. Failures are counted rather than thrown. RecordingWriter
 * stands between the backend and the error stream so that warnings can be counted.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Kiv.Platform;
using Kiv.Platform.RaylibBackend;
using PColor = Kiv.Platform.Color;

// Draws a known scene through the real window with the game's nine programs and checks what comes
// out: premultiplied blending, opaque presentation, orientation of images and render targets, the
// frame's zones, letterbox bars after a resize, missing and broken assets, sound, and the cost of
// an empty frame and of rebuilding a dynamic mesh.
//
//   KivRaylibCheck [--assets DIR] [--out DIR] [--keep-open]

string assets = null, outDir = Path.Combine("shots", "raylib-check");
bool keepOpen = false;
for (int i = 0; i < args.Length; i++)
{
    // The option's value is taken with ++i, so the loop does not read it again as an option. When
    // --assets or --out comes last with no value after it, the test fails and the argument ends up
    // in the unknown branch.
    if (args[i] == "--assets" && i + 1 < args.Length) assets = args[++i];
    else if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
    else if (args[i] == "--keep-open") keepOpen = true;
    else { Console.Error.WriteLine($"unknown argument '{args[i]}'"); return 2; }
}
assets ??= AssetStore.FindRoot();
return new Check(assets, outDir, keepOpen).Run();

/// <summary>
/// Holds what the checks share. m_b and m_g are null until Run opens the backend, and the quads
/// until BuildQuads has run, so the order of the calls in Run matters.
/// </summary>
sealed class Check
{
    /// <summary>
    /// 1024 / 1820 is 0.5626 against the window's 0.5625, so a canvas pixel is about 0.527 of a
    /// window pixel on both axes and the canvas fills the window without visible distortion.
    /// </summary>
    const int W = 1024, H = 1820;            // the canvas of a 540 x 960 window
    const int WIN_W = 540, WIN_H = 960;

    readonly string m_realAssets, m_outDir;
    readonly bool m_keepOpen;
    /// <summary>
    /// Handed to the backend as its warning writer. A check notes Lines.Count before an action and
    /// looks at what was added after it.
    /// </summary>
    readonly RecordingWriter m_warnings = new(Console.Error);
    int m_failures;
    RaylibBackend m_b;
    RaylibGraphics m_g;
    IMesh m_quad, m_quadFlip;

    public Check(string assets, string outDir, bool keepOpen)
    {
        m_realAssets = assets;
        m_outDir = outDir;
        m_keepOpen = keepOpen;
    }

    /// <summary>
    /// Prints the result and carries on after a failure, so one run reports as many problems as it
    /// can reach. The count kept here decides what Run returns.
    /// </summary>
    void Expect(bool ok, string what)
    {
        Console.WriteLine((ok ? "ok    " : "FAIL  ") + what);
        if (!ok) m_failures++;
    }

    /// <summary>
    /// Compares red, green and blue but not alpha. The image is four bytes a pixel in rows from the
    /// top, so in one 540 wide pixel (2, 1) starts at byte (540 + 2) * 4 = 2168. The point must lie
    /// inside the image; the tolerance absorbs rounding to 8 bits.
    /// </summary>
    void ExpectPixel(byte[] img, int width, int x, int y, (int r, int g, int b) want, string what, int tolerance = 3)
    {
        int o = (y * width + x) * 4;
        var got = (img[o], img[o + 1], img[o + 2]);
        bool ok = Math.Abs(got.Item1 - want.r) <= tolerance && Math.Abs(got.Item2 - want.g) <= tolerance && Math.Abs(got.Item3 - want.b) <= tolerance;
        Expect(ok, $"{what}: pixel ({x}, {y}) is {got}, want {want}");
    }

    public int Run()
    {
        // Set before the window opens, or raylib's start-up information would be mixed into the
        // check's own output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must come before the backend, which is given this folder as its asset root. The image
        // calls used to fill it work in main memory and need no window.
        string root = PrepareAssets();
        m_b = new RaylibBackend(WIN_W, WIN_H, root, m_warnings, vsync: false);
        m_g = m_b.Graphics;
        try
        {
            Expect(m_b.Window.Width == WIN_W && m_b.Window.Height == WIN_H, $"window is {m_b.Window.Width} x {m_b.Window.Height}");
            var materials = LoadMaterials();
            // Later steps look materials up by name and need all nine. The return still passes
            // through the finally block, so the window and the scratch folder are dealt with.
            if (materials == null) return 1;
            CheckAssetFailures();
            BuildQuads();
            CheckScene(materials);
            CheckLetterbox(materials);
            CheckAudio(root);
            CheckRunner(materials);
            Measure(materials);
            if (m_keepOpen)
                while (m_b.PollEvents()) { m_b.RenderCamera(); m_b.Present(); }
        }
        finally
        {
            m_b.Dispose();
            // The folder goes only after the backend that reads from it. A file still in use
            // leaves the folder behind in the temp directory, which does not change the result of
            // the checks.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
        Console.WriteLine(m_failures == 0 ? "all checks passed" : $"{m_failures} check(s) failed");
        return m_failures == 0 ? 0 : 1;
    }

    /// <summary>A scratch assets folder: the real shaders, a broken one, a PNG and a sound.</summary>
    string PrepareAssets()
    {
        // The process id keeps two runs at the same time out of each other's folder. The copies
        // below overwrite, so a folder left over under the same id does no harm.
        string root = Path.Combine(Path.GetTempPath(), "kiv-raylib-check-" + Environment.ProcessId);
        string shaders = Path.Combine(root, "Shaders", "KIV");
        Directory.CreateDirectory(shaders);
        foreach (var f in Directory.GetFiles(Path.Combine(m_realAssets, "Shaders", "KIV")))
            File.Copy(f, Path.Combine(shaders, Path.GetFileName(f)), true);
        // The vertex stage is a working one, so the only error lies in Broken.frag, which uses the
        // undeclared name "missing". CheckAssetFailures looks for both that file name and that
        // word in the reason.
        File.Copy(Path.Combine(shaders, "Brush.vert"), Path.Combine(shaders, "Broken.vert"), true);
        File.WriteAllText(Path.Combine(shaders, "Broken.frag"), "#version 330 core\nout vec4 o;\nvoid main() { o = vec4(1.0) * missing; }\n");
        // Each stage compiles, but the fragment stage has no main: only the link can tell.
        File.Copy(Path.Combine(shaders, "Brush.vert"), Path.Combine(shaders, "Unlinked.vert"), true);
        File.WriteAllText(Path.Combine(shaders, "Unlinked.frag"), "#version 330 core\nout vec4 o;\nvoid paint() { o = vec4(1.0); }\n");

        // Quadrants red, green / blue, yellow, as a viewer shows the file.
        Directory.CreateDirectory(Path.Combine(root, "Textures", "check"));
        // The whole image starts red and the three rectangles paint over the rest, which leaves
        // red only in the top-left quarter.
        var img = Raylib.GenImageColor(64, 64, new Raylib_cs.Color(255, 0, 0, 255));
        Raylib.ImageDrawRectangle(ref img, 32, 0, 32, 32, new Raylib_cs.Color(0, 255, 0, 255));
        Raylib.ImageDrawRectangle(ref img, 0, 32, 32, 32, new Raylib_cs.Color(0, 0, 255, 255));
        Raylib.ImageDrawRectangle(ref img, 32, 32, 32, 32, new Raylib_cs.Color(255, 255, 0, 255));
        Raylib.ExportImage(img, Path.Combine(root, "Textures", "check", "quadrants.png"));
        Raylib.UnloadImage(img);

        Directory.CreateDirectory(Path.Combine(root, "Audio"));
        WriteBeep(Path.Combine(root, "Audio", "beep.wav"), 0.5f);
        return root;
    }

    static void WriteBeep(string path, float seconds)
    {
        const int rate = 22050;
        // Mono 16-bit samples: half a second at 22050 Hz gives n = 11025 and 22050 bytes of data.
        // CheckAudio compares the clip's length with the same half second.
        int n = (int)(rate * seconds);
        using var w = new BinaryWriter(File.Create(path));
        // The size field counts the bytes after itself: 4 for WAVE, 24 for the fmt chunk, 8 for
        // the data chunk's header and the samples, here 36 + 22050 = 22086. The tags are written
        // as u8 bytes because BinaryWriter puts a length in front of a string, which would break
        // the header.
        w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(n * 2);
        for (int i = 0; i < n; i++) w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000));
    }

    /// <summary>
    /// Each name serves twice: after "KIV/" it finds the shader, and alone it is the key under
    /// which the checks look the material up.
    /// </summary>
    static readonly string[] s_programs =
        { "Brush", "Erase", "Texture24", "Texture32", "OpacityTexture32", "TintTexture32", "ColorTexture32", "OneTexture32", "Frame" };

    /// <summary>
    /// Makes one material per program, shared by the later checks. It returns null at the first
    /// program that does not build, and Run then stops.
    /// </summary>
    Dictionary<string, IMaterial> LoadMaterials()
    {
        var m = new Dictionary<string, IMaterial>();
        foreach (var p in s_programs)
        {
            var s = m_g.FindShader("KIV/" + p);
            Expect(s != null, $"program KIV/{p} builds");
            if (s == null) return null;
            m[p] = m_g.CreateMaterial(s);
        }
        return m;
    }

    void CheckAssetFailures()
    {
        // A broken program is not printed as it is found: the game stops on it in one line, asking why.
        int before = m_warnings.Lines.Count;
        // Asks twice, because the second request must fail the same way as the first and not hand
        // out a half-built shader. The second call happens only if the first gave null.
        Expect(m_g.FindShader("KIV/Broken") == null && m_g.FindShader("KIV/Broken") == null, "a shader that does not compile is null");
        string why = m_b.Resources.Problem("Shaders/KIV/Broken");
        Expect(m_warnings.Lines.Count == before && why.Contains("Broken.frag") && why.Contains("missing"),
            $"the reason names the file and the compiler's complaint, and nothing is printed: {why}");

        Expect(m_g.FindShader("KIV/Unlinked") == null, "a shader that compiles but does not link is null, not the library's default");
        why = m_b.Resources.Problem("Shaders/KIV/Unlinked");
        Expect(why.Contains("Unlinked.vert") && why.Contains("did not link"), $"the reason names both files and the link: {why}");

        // Counted from before the shader lookup, so the single line expected below shows two
        // things: the missing shader printed nothing, and two requests for the same missing
        // texture gave one warning.
        before = m_warnings.Lines.Count;
        Expect(m_g.FindShader("KIV/Nowhere") == null, "a shader without files is null");
        why = m_b.Resources.Problem("Shaders/KIV/Nowhere");
        Expect(why.Contains("Nowhere.vert") && why.Contains("is missing"), $"the reason names the missing stage: {why}");
        Expect(m_b.Resources.LoadTexture("Textures/none") == null && m_b.Resources.LoadTexture("Textures/none") == null, "a missing texture is null");
        var lines = m_warnings.Lines.Skip(before).ToList();
        Expect(lines.Count == 1 && lines[0].Contains("Textures/none"),
            $"one warning per missing texture: {string.Join(" // ", lines)}");
    }

    void BuildQuads()
    {
        // Corners run top-left, top-right, bottom-right, bottom-left with y up, and the uvs below
        // follow the same order with v = 1 at the top. The second quad differs only in having u
        // swapped, which mirrors an image left to right.
        var pos = new[] { new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, -0.5f, 0) };
        var tris = new[] { 0, 1, 2, 2, 3, 0 };
        m_quad = m_g.CreateMesh(pos, new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) }, null, tris, false);
        m_quadFlip = m_g.CreateMesh(pos, new[] { new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0) }, null, tris, false);
    }

    /// <summary>
    /// Half the width of drawing space, in which y runs from -1 to 1 and x from -Ratio to Ratio. It
    /// is read from the window on each use, so placements follow a resize: 0.5625 at 540 x 960,
    /// 0.75 at 720 x 960. The cast prevents an integer division, which would give 0.
    /// </summary>
    float Ratio => (float)m_b.Window.Width / m_b.Window.Height;

    /// <summary>The unit quad over a canvas rectangle (y down), in drawing space.</summary>
    Matrix4x4 Canvas(float x, float y, float w, float h)
    {
        // Scales the unit quad first, then moves its centre. Canvas(0, 0, 256, 300) at ratio
        // 0.5625 gives width 2 * 0.5625 * 256 / 1024 = 0.28125 and centre x 0.5625 * (0.25 - 1) =
        // -0.421875, so the left edge falls on -0.5625, the left border of drawing space.
        float r = Ratio;
        return Matrix4x4.CreateScale(2 * r * w / W, 2 * h / H, 1) *
               Matrix4x4.CreateTranslation(r * (2 * (x + w / 2) / W - 1), 1 - 2 * (y + h / 2) / H, 0);
    }

    /// <summary>The unit quad over a window rectangle in pixels (y down).</summary>
    Matrix4x4 Screen(float x, float y, float w, float h)
    {
        // The same mapping as Canvas, measured in the window's present size. The whole window
        // gives a scale of (2r, 2) and no shift.
        float r = Ratio, ww = m_b.Window.Width, wh = m_b.Window.Height;
        return Matrix4x4.CreateScale(2 * r * w / ww, 2 * h / wh, 1) *
               Matrix4x4.CreateTranslation(r * (2 * (x + w / 2) / ww - 1), -(2 * (y + h / 2) / wh - 1), 0);
    }

    void Draw(IMaterial m, Matrix4x4 matrix, IMesh mesh = null)
    {
        // If the pass cannot be set, nothing is drawn and no error appears here; the pixel checks
        // are what notice it. Without a mesh the upright unit quad is used.
        if (m.SetPass(0)) m_g.DrawMeshNow(mesh ?? m_quad, matrix);
    }

    /// <summary>
    /// All texels are equal, so the result does not depend on the uvs or on filtering. The bytes
    /// carry straight alpha: half red is passed as (255, 0, 0, 128), not (128, 0, 0, 128).
    /// </summary>
    ITexture Solid(string name, byte r, byte g, byte b, byte a)
    {
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return m_g.CreateTexture(name, 4, 4, px);
    }

    /// <summary>
    /// Multiplies the colour by its alpha, as the blending expects: Pre(1, 0, 0, 0.5) is (0.5, 0,
    /// 0, 0.5).
    /// </summary>
    static PColor Pre(float r, float g, float b, float a) => new(r * a, g * a, b * a, a);

    void CheckScene(Dictionary<string, IMaterial> m)
    {
        var white = Solid("white", 255, 255, 255, 255);
        var green = Solid("green", 0, 255, 0, 255);
        var halfRed = Solid("half red", 255, 0, 0, 128);
        var halfGreen = Solid("half green", 0, 255, 0, 128);
        var brown = Solid("brown", 102, 51, 0, 255);
        var quadrants = m_b.Resources.LoadTexture("Textures/check/quadrants");
        Expect(quadrants != null && quadrants.Width == 64 && quadrants.Height == 64, "a PNG loads as a 64 x 64 texture");

        // Frames driven by hand go in this order: poll events, render the camera, draw, present.
        m_b.PollEvents();
        m_b.RenderCamera();
        var rt = m_g.GetTemporaryRT(W, H);
        m_g.ActiveRT = rt;
        // This blue, 102 in bytes, is the ground for several expected values below, such as the 51
        // left under a half-covering brush, so changing it changes them too.
        m_g.Clear(true, true, new PColor(0, 0, 0.4f, 1));

        // Row 1: blending.
        m["Brush"].Color = Pre(1, 0, 0, 0.5f);
        // Source plus ground times one minus alpha: (0.5, 0, 0) + (0, 0, 0.4) * 0.5 = (0.5, 0,
        // 0.2), or (128, 0, 51). Multiplying by alpha a second time would leave red at about 64.
        Draw(m["Brush"], Canvas(0, 0, 256, 300));
        m["Brush"].Color = PColor.White;
        Draw(m["Brush"], Canvas(256, 0, 256, 300));
        m["OpacityTexture32"].MainTexture = green;
        // Half opacity makes the green (0, 0.5, 0, 0.5); with half of the white beneath it the
        // result is (0.5, 1, 0.5).
        m["OpacityTexture32"].Color = new PColor(0.5f, 0.5f, 0.5f, 0.5f);
        Draw(m["OpacityTexture32"], Canvas(256, 0, 256, 300));
        m["TintTexture32"].MainTexture = white;
        m["TintTexture32"].Color = Pre(1, 0.5f, 0, 1);
        Draw(m["TintTexture32"], Canvas(512, 0, 256, 300));
        m["Texture32"].MainTexture = halfRed;
        Draw(m["Texture32"], Canvas(768, 0, 256, 300));

        // Row 2: an image as it is stored, then mirrored by its uvs.
        m["Texture32"].MainTexture = quadrants;
        Draw(m["Texture32"], Canvas(0, 300, 400, 400));
        Draw(m["Texture32"], Canvas(512, 300, 400, 400), m_quadFlip);

        // Row 3: the frame program's six zones.
        var frameMesh = FrameZones(700, 170, 300);
        // The four textures have colours that differ from one another and from the two fills, so a
        // texture bound to the wrong slot gives a wrong pixel.
        m["Frame"].MainTexture = Solid("corner", 255, 0, 255, 255);
        m["Frame"].SetTexture("_Tex2", Solid("border", 0, 255, 255, 255));
        m["Frame"].SetTexture("_Tex3", Solid("corner2", 255, 255, 0, 255));
        m["Frame"].SetTexture("_Tex4", Solid("border2", 128, 128, 128, 255));
        m_b.Graphics.DrawCount = 0;
        Draw(m["Frame"], Matrix4x4.Identity, frameMesh);

        // Row 4: a second target (its top-left quarter red) sampled back; opaque copies; erase.
        var small = m_g.GetTemporaryRT(256, 256);
        m_g.ActiveRT = small;
        m_g.Clear(true, true, PColor.Black);
        m["Brush"].Color = new PColor(1, 0, 0, 1);
        float r = Ratio;
        // Covers x from -r to 0 and y from 0 to 1, the top-left quarter. The window's ratio still
        // applies although this target is square.
        Draw(m["Brush"], Matrix4x4.CreateScale(r, 1, 1) * Matrix4x4.CreateTranslation(-r / 2, 0.5f, 0));
        // The canvas becomes the target again before the small one is sampled, since reading a
        // texture while drawing into it is undefined in OpenGL.
        m_g.ActiveRT = rt;
        m["Texture24"].MainTexture = small;
        Draw(m["Texture24"], Canvas(0, 1000, 300, 300));
        m["Erase"].Color = PColor.Clear;
        // Clears both halves of the strip to transparent. What is then read there, alpha included,
        // comes only from the two draws that follow: 255 from the opaque copy on the left, 128
        // from the half brush on the right.
        Draw(m["Erase"], Canvas(512, 1000, 512, 300));
        m["Texture24"].MainTexture = halfRed;
        Draw(m["Texture24"], Canvas(512, 1000, 256, 300));
        m["Brush"].Color = Pre(1, 0, 0, 0.5f);
        Draw(m["Brush"], Canvas(768, 1000, 256, 300));

        // Row 5: silhouette and additive light.
        m["Brush"].Color = PColor.White;
        Draw(m["Brush"], Canvas(0, 1300, 256, 300));
        // The texture's green must vanish, as only its alpha counts: (0, 0, 0.5) + white * 0.5 =
        // (0.5, 0.5, 1).
        m["ColorTexture32"].MainTexture = halfGreen;
        m["ColorTexture32"].Color = Pre(0, 0, 1, 1);
        Draw(m["ColorTexture32"], Canvas(0, 1300, 256, 300));
        m["OneTexture32"].MainTexture = brown;
        // Light is added without dimming the ground: (102, 51, 0) + (0, 0, 102) = (102, 51, 102).
        Draw(m["OneTexture32"], Canvas(256, 1300, 256, 300));

        // Row 6: a mesh past the reach of 16-bit indices; only its last four vertices make a quad.
        var big = BigMesh(70000, 0, 1600, 256, 200);
        m["Brush"].Color = new PColor(0, 1, 0, 1);
        Draw(m["Brush"], Matrix4x4.Identity, big);
        m_g.DestroyMesh(big);

        // Read while the target is still held and its content is certain. The alpha checks at the
        // end use this copy.
        byte[] rtPixels = m_g.ReadPixels((RaylibRenderTarget)rt);

        // Present as the game does: the target over the whole window, written opaque.
        m_g.ActiveRT = null;
        m["Texture24"].MainTexture = rt;
        Draw(m["Texture24"], Screen(0, 0, m_b.Window.Width, m_b.Window.Height));
        // The material is shared with later steps, so it lets go of the target before that returns
        // to the pool for reuse.
        m["Texture24"].MainTexture = null;
        m_g.ReleaseTemporaryRT(small);
        m_g.ReleaseTemporaryRT(rt);
        m_b.Present();

        string shot = Path.Combine(m_outDir, "scene.png");
        Expect(m_b.SaveScreenshot(shot, out string err), $"screenshot written to {shot} {err}");
        var (px, pw, ph) = ReadPng(shot);
        Expect(pw == WIN_W && ph == WIN_H, $"screenshot is {pw} x {ph}");

        (int, int, int) C(float a, float b, float c) => ((int)MathF.Round(a * 255), (int)MathF.Round(b * 255), (int)MathF.Round(c * 255));
        // Canvas point to screenshot pixel.
        void At(float cx, float cy, (int, int, int) want, string what, int tol = 3) =>
            ExpectPixel(px, pw, (int)(cx * WIN_W / W), (int)(cy * WIN_H / H), want, what, tol);

        // Canvas point (128, 150) becomes screenshot pixel (67, 79) after the fraction is cut. The
        // points lie several pixels inside their patches, so this cut cannot move one over an
        // edge.
        At(128, 150, C(0.5f, 0, 0.4f * 0.5f), "premultiplied half red brush over blue adds, not double-weights");
        At(384, 150, C(0.5f, 1, 0.5f), "half-opacity green texture over white");
        At(640, 150, C(1, 0.5f, 0), "white texture tinted orange");
        At(896, 150, (128, 0, 51), "straight half-alpha red PNG-like texture is premultiplied once");

        At(100, 400, (255, 0, 0), "image top-left stays top-left (red)");
        At(300, 400, (0, 255, 0), "image top-right (green)");
        At(100, 600, (0, 0, 255), "image bottom-left (blue)");
        At(300, 600, (255, 255, 0), "image bottom-right (yellow)");
        At(612, 400, (0, 255, 0), "mirrored image: green now top-left");
        At(812, 400, (255, 0, 0), "mirrored image: red now top-right");
        At(612, 600, (255, 255, 0), "mirrored image: yellow now bottom-left");

        At(85, 850, (255, 0, 255), "frame zone 0 samples the main texture");
        At(255, 850, (0, 255, 255), "frame zone 1 samples _Tex2");
        At(425, 850, (121, 77, 63), "frame zone 2 is the header fill");
        At(595, 850, (255, 255, 0), "frame zone 3 samples _Tex3");
        At(765, 850, (128, 128, 128), "frame zone 4 samples _Tex4");
        At(935, 850, (200, 173, 146), "frame zone 5 is the body fill (base colour halfway down)");
        At(935, 710, (208, 180, 152), "body fill is lighter at the top", 4);

        At(75, 1075, (255, 0, 0), "render target sampled back: its top-left quarter is red");
        At(225, 1075, (0, 0, 0), "render target: top-right quarter is black");
        At(75, 1225, (0, 0, 0), "render target: bottom-left quarter is black");
        At(640, 1150, (128, 0, 0), "opaque copy of a half-alpha texture keeps its premultiplied colour");
        At(896, 1150, (128, 0, 0), "half red brush over erased (transparent) pixels");
        At(128, 1450, (128, 128, 255), "silhouette: blue by the texture's half alpha over white");
        At(384, 1450, (102, 51, 102), "additive light over blue");
        At(128, 1700, (0, 255, 0), "a mesh of 70000 vertices draws its far vertices");
        At(384, 1700, (0, 0, 102), "and nothing where truncated indices would land");

        // Alpha as stored in the target (the window shows it opaque).
        int Alpha(int x, int y) => rtPixels[(y * W + x) * 4 + 3];
        Expect(Alpha(640, 1150) == 255, $"the opaque copy writes alpha 1 into the target (alpha {Alpha(640, 1150)})");
        Expect(Math.Abs(Alpha(896, 1150) - 128) <= 1, $"a half brush over erased pixels leaves alpha one half (alpha {Alpha(896, 1150)})");
        Expect(Alpha(128, 150) == 255, $"over an opaque target alpha stays 1 (alpha {Alpha(128, 150)})");
        Expect(m_g.LiveTemporaryTargets == 0, "every temporary target went back");
        Expect(m_g.GetTemporaryRT(W, H) == rt, "a released target of the same size is reused");
        // The reuse test above took the target out once more, so it has to go back.
        m_g.ReleaseTemporaryRT(rt);
        m_g.DestroyMesh(frameMesh);
    }

    /// <summary>n vertices, all at the origin except the last four, which cover a canvas rectangle.</summary>
    IMesh BigMesh(int n, float x, float y, float w, float h)
    {
        float r = Ratio;
        Vector3 P(float cx, float cy) => new(r * (cx / W * 2 - 1), 1 - cy / H * 2, 0);
        var pos = new Vector3[n];
        pos[n - 4] = P(x, y); pos[n - 3] = P(x + w, y); pos[n - 2] = P(x + w, y + h); pos[n - 1] = P(x, y + h);
        // If the indices were cut to 16 bits they would pick vertices near 4460, also at the origin,
        // and the same quad drawn 256 units to the right would catch that.
        int q = n - 4;
        // The decoy that truncated indices would draw: with n = 70000, q is 69996 and q - 65536 is
        // 4460. It covers canvas x 256 to 512, where CheckScene expects the plain blue ground at
        // (384, 1700). n must be at least 65540, or these positions would be negative.
        pos[q - 65536] = P(x + 256, y); pos[q - 65536 + 1] = P(x + 256 + w, y);
        pos[q - 65536 + 2] = P(x + 256 + w, y + h); pos[q - 65536 + 3] = P(x + 256, y + h);
        return m_g.CreateMesh(pos, new Vector2[n], null, new[] { q, q + 1, q + 2, q + 2, q + 3, q }, true);
    }

    /// <summary>Six frame quads side by side, zone k carried in the vertex red as k * 20.</summary>
    IMesh FrameZones(float y, float w, float h)
    {
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color32>();
        var tris = new List<int>();
        float r = Ratio;
        Vector3 P(float cx, float cy) => new(r * (cx / W * 2 - 1), 1 - cy / H * 2, 0);
        for (int k = 0; k < 6; k++)
        {
            float x = k * w;
            // The number of this quad's first vertex, added to its indices: zone 2 starts at 8 and
            // uses 8, 9, 10, 10, 11, 8. Neighbours share no vertices, because each zone needs its
            // own colour at its corners.
            int i = pos.Count;
            pos.AddRange(new[] { P(x, y), P(x + w, y), P(x + w, y + h), P(x, y + h) });
            uv.AddRange(new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) });
            var c = new Color32((byte)(k * 20), 0, 0, 255);
            col.AddRange(new[] { c, c, c, c });
            tris.AddRange(new[] { i, i + 1, i + 2, i + 2, i + 3, i });
        }
        return m_g.CreateMesh(pos.ToArray(), uv.ToArray(), col.ToArray(), tris.ToArray(), true);
    }

    void CheckLetterbox(Dictionary<string, IMaterial> m)
    {
        // The new size may take some frames to arrive, so up to 30 are run until both the window
        // and the render area report it. The check after the loop records a failure if they never
        // do.
        m_b.Resize(720, WIN_H);
        for (int i = 0; i < 30 && (m_b.Window.Width != 720 || Raylib.GetRenderWidth() != 720); i++)
        {
            m_b.PollEvents(); m_b.RenderCamera(); m_b.Present();
        }
        Expect(m_b.Window.Width == 720 && Raylib.GetRenderWidth() == 720, $"window resized to {m_b.Window.Width} x {m_b.Window.Height}");

        m_b.PollEvents();
        m_b.RenderCamera();
        var rt = m_g.GetTemporaryRT(W, H);
        m_g.ActiveRT = rt;
        m_g.Clear(true, true, PColor.Black);
        m["Texture32"].MainTexture = m_b.Resources.LoadTexture("Textures/check/quadrants");
        Draw(m["Texture32"], Canvas(0, 0, W, H));
        m_g.ActiveRT = null;
        // The 9:16 client in the middle of a wider window.
        int d = (int)(WIN_H * 0.5625f), x0 = (720 - d) / 2;
        m["Texture24"].MainTexture = rt;
        // Here d is 540 and x0 is 90, so the picture covers x 90 to 629 with a bar of 90 pixels on
        // either side. The edge checks below look at x 92 and x 88.
        Draw(m["Texture24"], Screen(x0, 0, d, WIN_H));
        m["Texture24"].MainTexture = null;
        m_g.ReleaseTemporaryRT(rt);
        m_b.Present();

        string shot = Path.Combine(m_outDir, "letterbox.png");
        Expect(m_b.SaveScreenshot(shot, out string err), $"screenshot written to {shot} {err}");
        var (px, pw, ph) = ReadPng(shot);
        Expect(pw == 720 && ph == WIN_H, $"letterbox screenshot is {pw} x {ph}");
        // Nothing is drawn over the bars in this frame, so they show what RenderCamera left there.
        ExpectPixel(px, pw, 40, 480, (55, 54, 53), "left bar shows the camera's grey");
        ExpectPixel(px, pw, 700, 480, (55, 54, 53), "right bar shows the camera's grey");
        ExpectPixel(px, pw, x0 + d / 4, WIN_H / 4, (255, 0, 0), "client top-left is red");
        ExpectPixel(px, pw, x0 + 3 * d / 4, 3 * WIN_H / 4, (255, 255, 0), "client bottom-right is yellow");
        ExpectPixel(px, pw, x0 + 2, WIN_H / 4, (255, 0, 0), "the client starts right at its left edge");
        ExpectPixel(px, pw, x0 - 2, WIN_H / 4, (55, 54, 53), "and not before it");

        // Puts the size back for the steps that follow; the empty-frame timing depends on it.
        m_b.Resize(WIN_W, WIN_H);
        for (int i = 0; i < 30 && Raylib.GetRenderWidth() != WIN_W; i++) { m_b.PollEvents(); m_b.RenderCamera(); m_b.Present(); }
    }

    /// <summary>The frame runner's own order: a screenshot after the last frame shows that frame.</summary>
    void CheckRunner(Dictionary<string, IMaterial> m)
    {
        string shot = Path.Combine(m_outDir, "runner.png");
        var hooks = new FillHooks(this, m["Brush"]);
        var options = new RunOptions { Frames = 5, Step = 1f / 60, ScreenshotPath = shot, Out = Console.Out, Err = Console.Error };
        // Later steps go on using the same backend, so the runner has to leave it open.
        new FrameRunner(m_b, hooks, options).Run();
        Expect(hooks.Frames == 5, $"the runner ran {hooks.Frames} frames");
        var (px, pw, ph) = ReadPng(shot);
        Expect(pw == m_b.Window.Width && ph == m_b.Window.Height, $"runner screenshot is {pw} x {ph}");
        // ReadPng gives a width of 0 and no bytes for an unreadable file. That failure is already
        // recorded by the size check, and there would be no pixel to index.
        if (pw > 0) ExpectPixel(px, pw, pw / 2, ph / 2, (0, 128, 0), "runner screenshot shows the last frame's fill");
    }

    /// <summary>
    /// Fills the window with a green that tells the last frame from the earlier ones. It relies on
    /// OnUpdate coming before OnPostRender within a frame: Frames is then 5 while the fifth is
    /// drawn, and a screenshot of the fourth would show green 255 instead of 128.
    /// </summary>
    sealed class FillHooks : IFrameHooks
    {
        readonly Check m_check;
        readonly IMaterial m_brush;
        public int Frames;
        public FillHooks(Check check, IMaterial brush) { m_check = check; m_brush = brush; }
        public void OnCreate(IPlatform platform) { }
        public void OnStart() { }
        public void OnUpdate() { Frames++; }
        public void OnPostRender()
        {
            // Frame 5 is the one kept; the earlier ones are a different green.
            m_brush.Color = Frames == 5 ? new PColor(0, 0.5f, 0, 1) : new PColor(0, 1, 0, 1);
            m_check.Draw(m_brush, m_check.Screen(0, 0, m_check.m_b.Window.Width, m_check.m_b.Window.Height));
        }
    }

    void CheckAudio(string root)
    {
        int before = m_warnings.Lines.Count;
        m_b.Audio.OpenNow();
        var clip = m_b.Resources.LoadAudio("Audio/beep");
        // A machine without sound can still pass: a null clip is then the right answer and
        // playback is skipped.
        if (!m_b.Audio.DeviceReady)
        {
            Expect(clip == null, "without an audio device clips are null");
            Console.WriteLine("note  no audio device: sound was not exercised");
            return;
        }
        Expect(clip != null && Math.Abs(clip.Length - 0.5f) < 0.01f, $"a WAV loads, {clip?.Length:0.000} s long");
        Expect(m_b.Resources.LoadAudio("Audio/none") == null && m_b.Resources.LoadAudio("Audio/none") == null, "a missing sound is null");
        var lines = m_warnings.Lines.Skip(before).ToList();
        Expect(lines.Count == 1 && lines[0].Contains("Audio/none"), $"one warning for the missing sound: {string.Join(" // ", lines)}");

        var src = m_b.Audio;
        src.Clip = clip;
        src.Loop = false;
        src.Play();
        src.PlayOneShot(clip, 0.5f);
        src.PlayOneShot(clip, 0.5f);
        Expect(src.IsPlaying, "music plays");
        var sw = Stopwatch.StartNew();
        // Frames keep running during the wait. The limit of 1.2 s is more than twice the clip's
        // half second, so a clip that ends late fails the check instead of hanging it.
        while (sw.Elapsed.TotalSeconds < 1.2 && src.IsPlaying) { m_b.PollEvents(); m_b.RenderCamera(); m_b.Present(); Thread.Sleep(5); }
        Expect(!src.IsPlaying, $"a clip that does not loop ends by itself (after {sw.Elapsed.TotalSeconds:0.00} s)");
        src.Loop = true;
        src.Play();
        sw.Restart();
        while (sw.Elapsed.TotalSeconds < 1.0) { m_b.PollEvents(); m_b.RenderCamera(); m_b.Present(); Thread.Sleep(5); }
        Expect(src.IsPlaying, "a looping clip is still playing after twice its length");
        src.Stop();
        Expect(!src.IsPlaying, "stop stops it");
    }

    void Measure(Dictionary<string, IMaterial> m)
    {
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 500; i++)
        {
            sw.Restart();
            m_b.PollEvents();
            m_b.RenderCamera();
            m_b.Present();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // With 500 sorted times these are entries 250 and 495. They are printed but not judged, as
        // they depend on the machine.
        Console.WriteLine($"bench empty frame {m_b.Window.Width} x {m_b.Window.Height}, vsync off: median {times[times.Count / 2]:0.000} ms, p99 {times[(int)(times.Count * 0.99)]:0.000} ms");

        // A text of 200 glyphs rebuilt and drawn, again and again.
        const int glyphs = 200;
        var pos = new Vector3[glyphs * 4];
        var uv = new Vector2[glyphs * 4];
        var tris = new int[glyphs * 6];
        for (int g = 0; g < glyphs; g++)
        {
            float x = -0.5f + g * 0.005f;
            pos[g * 4] = new(x, 0.1f, 0); pos[g * 4 + 1] = new(x + 0.004f, 0.1f, 0);
            pos[g * 4 + 2] = new(x + 0.004f, 0, 0); pos[g * 4 + 3] = new(x, 0, 0);
            // Shifts the quad's pattern by four vertices per glyph: glyph 1 gets 4, 5, 6, 6, 7, 4.
            for (int k = 0; k < 6; k++) tris[g * 6 + k] = g * 4 + new[] { 0, 1, 2, 2, 3, 0 }[k];
        }
        // Only the colour is set here; the texture is still the white one from CheckScene, which
        // must therefore have run before.
        m["TintTexture32"].Color = PColor.White;
        // The working set covers native memory too, which the GC's own counters leave out. A new
        // Process object for each reading avoids a cached value.
        long Rss() { using var p = Process.GetCurrentProcess(); p.Refresh(); return p.WorkingSet64; }
        void Cycles(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Ten meshes share a frame, opened at the first and presented after the tenth. n
                // should be a multiple of 10, so that the last frame opened is also presented.
                if (i % 10 == 0) { m_b.PollEvents(); m_b.RenderCamera(); }
                var mesh = m_g.CreateMesh(pos, uv, null, tris, true);
                Draw(m["TintTexture32"], Matrix4x4.Identity, mesh);
                m_g.DestroyMesh(mesh);
                if (i % 10 == 9) m_b.Present();
            }
        }
        // Resident memory after each block of 1000; the first blocks warm the driver's and the
        // allocator's caches up, after that it must stay flat.
        var rss = new List<long>();
        // Meshes alive before the loop, such as the two quads, are not leaks, so the final check
        // compares with this number and not with zero.
        int live0 = m_g.MeshesCreated - m_g.MeshesDestroyed;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.StartNew();
        // Entries 5 and 11 of the readings lie 6000 cycles apart, so the 1 MiB bound allows about
        // 175 bytes a cycle. Losing only the positions of one mesh, 800 * 12 = 9600 bytes, each
        // time would exceed it many times over.
        for (int block = 0; block < 12; block++)
        {
            Cycles(1000);
            // Collect first, so that what is counted is what stays, not garbage waiting for the GC, and
            // hand the allocator's free pages back, so that what it merely keeps in reserve is not counted.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            HeapTrim.GiveBack();
            rss.Add(Rss());
        }
        // 12000 is the 12 blocks of 1000 cycles. The time also includes the frames presented and
        // the collection after each block.
        double us = t.Elapsed.TotalMilliseconds * 1000 / 12000;
        long bytesPerCycle = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / 12000;
        Console.WriteLine($"bench dynamic mesh of {glyphs * 4} vertices: {us:0.0} us per create+draw+destroy, {bytesPerCycle} managed bytes per cycle; " +
                          $"resident KiB after each 1000: {string.Join(", ", rss.Select(v => v / 1024))}");
        Expect(m_g.MeshesCreated - m_g.MeshesDestroyed == live0, "every dynamic mesh created was destroyed");
        // A leak grows with every block; the runtime's and the driver's one-off steps while warming up (seen
        // as late as the fifth block on a loaded machine) do not, so the second half is what must stay flat.
        Expect(rss[11] - rss[5] < 1024 * 1024, $"6000 dynamic mesh cycles after warm-up grow resident memory by {(rss[11] - rss[5]) / 1024} KiB (under 1 MiB)");
    }

    static unsafe (byte[] px, int w, int h) ReadPng(string file)
    {
        var img = Raylib.LoadImage(file);
        // No data means the file could not be loaded. The empty result lets the caller's size
        // check report it.
        if (img.Data == null) return (Array.Empty<byte>(), 0, 0);
        // Converted to four bytes a pixel whatever the PNG holds, because the length below and
        // ExpectPixel both count on it.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        // Copied into managed memory before UnloadImage frees the native pixels.
        var px = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
        int w = img.Width, h = img.Height;
        Raylib.UnloadImage(img);
        return (px, w, h);
    }
}

/// <summary>Passes lines on and remembers them, so the check can count warnings.</summary>
sealed class RecordingWriter : TextWriter
{
    readonly TextWriter m_inner;
    readonly System.Text.StringBuilder m_line = new();
    public readonly List<string> Lines = new();
    public RecordingWriter(TextWriter inner) { m_inner = inner; }
    public override System.Text.Encoding Encoding => m_inner.Encoding;
    /// <summary>
    /// Overriding this one method is enough, since TextWriter's other Write and WriteLine overloads
    /// end up here by default. A line counts only once its newline arrives, and a carriage return
    /// before it is dropped, so lines read the same on each system.
    /// </summary>
    public override void Write(char value)
    {
        m_inner.Write(value);
        if (value == '\n') { Lines.Add(m_line.ToString().TrimEnd('\r')); m_line.Clear(); }
        else m_line.Append(value);
    }
}
