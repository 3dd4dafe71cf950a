/*
 * Checks the vertices, texture coordinates and colours that the game hands to a headless graphics
 * device for the ground row, sprites and popup frames. The ground and quad tests read the meshes
 * directly; the sprite and frame tests record a draw and inspect what was submitted. Quads list
 * their corners as top-left, top-right, bottom-right, bottom-left, and v is 1 at the top of a
 * texture. Several tests also compare mesh identity or device counters, since a draw should refill
 * its mesh and not create another.
 */
using System.Numerics;
using Kiv.Platform.Headless;
using Xunit;

namespace Kiv.Tests;

[Collection("game")]
public class MeshTests
{
    /// <summary>
    /// Pairs up a flat list as u, v, u, v, so four corners take eight numbers.
    /// </summary>
    static Vector2[] Uv(params float[] f)
    {
        var v = new Vector2[f.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(f[2 * i], f[2 * i + 1]);
        return v;
    }

    [Theory]
    [InlineData(3, 5, 0.25f, 0.5f)]
    [InlineData(0, 0, 0f, 1f)]
    [InlineData(7, 3, 0.75f, 1f)]
    [InlineData(1, 4, 0f, 0.5f)]
    [InlineData(2, 6, 0f, 0f)] // no such tile: samples below the atlas
    public void SetGroundUVGivesOneColumnItsTileAndTheRebuildCarriesIt(int col, int tex, float u, float v)
    {
        // Tiles are 0.25 wide and 0.5 high, four to a row, and v names the top edge. Tile 5 is the
        // second tile of the second row, so it starts at u = 0.25, v = 0.5.
        var h = new GameHarness();
        var ground = h.Game.m_meshGround;
        var old = (HeadlessMesh)ground.m_mesh;
        ground.SetGroundUV(col, tex);
        ground.UpdateNow();
        var mesh = (HeadlessMesh)ground.m_mesh;
        Assert.Same(old, mesh);
        Assert.False(mesh.Destroyed);
        Assert.True(mesh.Dynamic);
        Assert.Null(mesh.Colors);
        Assert.Equal(Uv(u, v, u + 0.25f, v, u + 0.25f, v - 0.5f, u, v - 0.5f), mesh.Uvs[(4 * col)..(4 * col + 4)]);
        // A new ground row has all its coordinates at zero, so any other value in another column
        // would be a stray write.
        for (int k = 0; k < 8; k++)
            if (k != col) Assert.All(mesh.Uvs[(4 * k)..(4 * k + 4)], p => Assert.Equal(Vector2.Zero, p));
    }

    [Fact]
    public void ColumnsOutsideTheRowAreIgnoredAndResetGivesEveryColumnTileZero()
    {
        var h = new GameHarness();
        var ground = h.Game.m_meshGround;
        Assert.Equal(32, ground.m_vertices.Length);
        Assert.Equal(48, ground.m_triangles.Length);
        // Vertex 20 is the first corner of column 5, as each column has four; its x is -0.5 +
        // 0.625 = 0.125.
        Assert.Equal(new Vector3(-0.5f + 5 * 0.125f, 1, 0), ground.m_vertices[20]);
        // A copy is needed, because comparing m_uvs with itself would hide a write.
        var before = (Vector2[])ground.m_uvs.Clone();
        ground.SetGroundUV(8, 0);
        ground.SetGroundUV(-1, 0);
        // Four times int.MinValue wraps round to 0 in unchecked arithmetic, so a range check on
        // the vertex index alone would let this through to column 0.
        ground.SetGroundUV(int.MinValue, 3);
        Assert.Equal(before, ground.m_uvs);
        ground.ResetGroundUV();
        for (int k = 0; k < 8; k++) Assert.Equal(Uv(0, 1, 0.25f, 1, 0.25f, 0.5f, 0, 0.5f), ground.m_uvs[(4 * k)..(4 * k + 4)]);
        // Unlike ResetGroundUV, which lays tile 0 in each column, this collapses the coordinates
        // to zero.
        ground.ResetUV();
        Assert.All(ground.m_uvs, p => Assert.Equal(Vector2.Zero, p));
    }

    [Fact]
    public void TheQuadHasStandardMirroredAndCustomMeshesOverOneSetOfCorners()
    {
        var h = new GameHarness();
        var q = h.Game.m_mesh;
        var std = (HeadlessMesh)q.m_mesh;
        var flip = (HeadlessMesh)q.m_meshFlip;
        var custom = (HeadlessMesh)q.m_meshCustom;
        Assert.Equal(new[] { new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, -0.5f, 0) }, std.Vertices);
        Assert.Equal(Uv(0, 1, 1, 1, 1, 0, 0, 0), std.Uvs);
        // Mirroring swaps only u; the corners stay in place, so the triangles keep their winding.
        Assert.Equal(Uv(1, 1, 0, 1, 0, 0, 1, 0), flip.Uvs);
        Assert.Equal(std.Uvs, custom.Uvs);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, std.Triangles);
        Assert.True(custom.Dynamic);
        Assert.False(q.BeginCustomUV(null));
    }

    /// <summary>A sprite whose current frame is a region or a grid cell.</summary>
    static KivSprite RegionSprite(string kind)
    {
        KivLibSprite lib;
        switch (kind)
        {
            case "pack":
                // Cells of 32 by 32 in a 128 by 128 texture make four to a row. Frame 14 is then
                // column 2, row 3, which gives u from 0.5 to 0.75 and v from 0.25 down to 0.
                lib = new KivLibSprite("", 32, 32);
                lib.AddPack("test/pack", "p", 128, 128, 16, 10);
                break;
            case "rect":
                lib = new KivLibSprite("", 256, 64);
                lib.AddFrame("test/atlas", "p", 512, 256, 256, 0);
                break;
            default:
                // The rotated image lies on its side, so its 64 by 32 takes 32 by 64 texels of the
                // atlas: 32/512 = 0.0625 wide and 64/256 = 0.25 high.
                lib = new KivLibSprite("", 64, 32);
                lib.AddFrame("test/atlas", "p", 512, 256, 128, 64, true);
                break;
        }
        var s = new KivSprite(lib);
        s.Play("p");
        return s;
    }

    // Expected coordinates top-left, top-right, bottom-right, bottom-left.
    [Theory]
    [InlineData("pack", 5, false, new[] { 0.25f, 0.75f, 0.5f, 0.75f, 0.5f, 0.5f, 0.25f, 0.5f })]
    [InlineData("pack", 5, true, new[] { 0.5f, 0.75f, 0.25f, 0.75f, 0.25f, 0.5f, 0.5f, 0.5f })]
    [InlineData("pack", 14, false, new[] { 0.5f, 0.25f, 0.75f, 0.25f, 0.75f, 0f, 0.5f, 0f })]
    [InlineData("rect", 0, true, new[] { 1f, 1f, 0.5f, 1f, 0.5f, 0.75f, 1f, 0.75f })]
    [InlineData("rect", 0, false, new[] { 0.5f, 1f, 1f, 1f, 1f, 0.75f, 0.5f, 0.75f })]
    // The rotated region (0.25, 0.25, 0.0625 x 0.25): the image's top edge runs down the region's right side.
    [InlineData("rectrot", 0, false, new[] { 0.3125f, 0.75f, 0.3125f, 0.5f, 0.25f, 0.5f, 0.25f, 0.75f })]
    [InlineData("rectrot", 0, true, new[] { 0.3125f, 0.5f, 0.3125f, 0.75f, 0.25f, 0.75f, 0.25f, 0.5f })]
    public void ARegionFrameIsDrawnFromTheCustomMeshThenTheFlagDrops(string kind, int frame, bool flip, float[] uv)
    {
        var h = new GameHarness();
        var g = h.Game;
        var s = RegionSprite(kind);
        s.m_frame = frame;
        s.Set(300, 300, flip);
        int created = h.Graphics.MeshesCreated;
        var d = Assert.Single(h.Record(() => g.Draw(s)));
        Assert.Equal(Uv(uv), d.Uvs);
        // If the flag stayed up, the next plain sprite would be drawn with this region's
        // coordinates.
        Assert.False(g.m_mesh.m_custom);
        // The custom mesh is refilled, not replaced; nothing piles up.
        Assert.Equal(created, h.Graphics.MeshesCreated);
        // Meshes created less meshes destroyed must equal those the game still holds; a surplus
        // means one was dropped without being destroyed.
        Assert.Equal(h.Graphics.MeshesCreated - h.Graphics.MeshesDestroyed, LiveMeshes(g));
    }

    static int LiveMeshes(KivGame g)
    {
        int n = 0;
        var w = g.m_wall;
        // This list has to name each mesh the game keeps. One added to the game but not here would
        // make the count above come out short and look like a leak.
        foreach (var m in new[] { g.m_mesh.m_mesh, g.m_mesh.m_meshFlip, g.m_mesh.m_meshCustom, g.m_meshGround.m_mesh, g.m_meshText.m_mesh, g.m_meshFrame.m_mesh,
                     w.m_quadWindow.m_mesh, w.m_quadTorch.m_mesh, w.m_quadShadeLeft.m_mesh, w.m_quadShadeRight.m_mesh,
                     w.m_quadLookWindow.m_mesh, w.m_quadLookTorch.m_mesh })
            if (m is HeadlessMesh hm && !hm.Destroyed) n++;
        return n;
    }

    [Fact]
    public void APopupFrameIsTwoNineSlicedBoxesInDrawingSpace()
    {
        var h = new GameHarness();
        var g = h.Game;
        var d = Assert.Single(h.Record(() => g.DrawFrame(new Rec2(112, 400, 800, 600), "")));
        Assert.Equal("KIV/Frame", d.Shader);
        Assert.Equal("Textures/game/frame_corner", d.Slots["_MainTex"]);
        Assert.Equal("Textures/game/frame_border", d.Slots["_Tex2"]);
        Assert.Equal("Textures/game/frame_corner2", d.Slots["_Tex3"]);
        Assert.Equal("Textures/game/frame_border2", d.Slots["_Tex4"]);
        // Two boxes of nine quads make 18, with 4 vertices and 6 indices each; the last quad
        // therefore starts at vertex 68 and index 102.
        Assert.Equal(72, d.Vertices.Length);
        Assert.Equal(108, d.Triangles.Length);
        Assert.Equal(new[] { 68, 69, 70, 70, 71, 68 }, d.Triangles[102..]);
        // Quad q on the canvas as (x, y, w, h).
        Rec2 Quad(int q)
        {
            // Undoes the mapping to drawing space, where x runs from -r to r and y from 1 at the
            // top to -1, so x = 0 comes back as half the canvas width.
            Vector3 tl = d.World(4 * q), br = d.World(4 * q + 2);
            float W = g.m_rcGame.width, H = g.m_rcGame.height, r = g.m_windowRatio;
            float x0 = (tl.X / r + 1) * W / 2, y0 = (1 - tl.Y) * H / 2, x1 = (br.X / r + 1) * W / 2, y1 = (1 - br.Y) * H / 2;
            return new Rec2(MathF.Round(x0, 3), MathF.Round(y0, 3), MathF.Round(x1 - x0, 3), MathF.Round(y1 - y0, 3));
        }
        Assert.Equal(new Rec2(112, 400, 32, 32), Quad(0));
        Assert.Equal(new Rec2(880, 528, 32, 32), Quad(2));
        Assert.Equal(new Rec2(112, 528, 32, 32), Quad(3));
        // The fill reaches one unit under the borders on each side: it starts at 112 + 32 - 1 =
        // 143 and is 800 - 64 + 2 = 738 wide.
        Assert.Equal(new Rec2(143, 431, 738, 98), Quad(8));
        // The body starts where the header's 160 units end, at 560, and its bottom corners end at
        // 1000, the lower edge of the rectangle asked for.
        Assert.Equal(new Rec2(112, 560, 32, 32), Quad(9));
        Assert.Equal(new Rec2(880, 968, 32, 32), Quad(11));
        Assert.Equal(new Rec2(112, 592, 32, 376), Quad(15));
        Assert.Equal(new Rec2(880, 592, 32, 376), Quad(16));
        Assert.Equal(new Rec2(143, 591, 738, 378), Quad(17));
        // Zones 0-5 in the red channel: 4 header corners, 4 header borders, header fill, then the body alike.
        int[] zones = { 0, 0, 0, 0, 1, 1, 1, 1, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5 };
        for (int q = 0; q < 18; q++)
            for (int i = 0; i < 4; i++)
            {
                Assert.Equal(zones[q] * 20, d.Colors[4 * q + i].r);
                Assert.Equal(255, d.Colors[4 * q + i].a);
            }
        // Mirrored corner, and a border laid along the right side (rotated, flipped top to bottom).
        Assert.Equal(Uv(1, 1, 0, 1, 0, 0, 1, 0), d.Uvs[4..8]);
        Assert.Equal(Uv(1, 0, 1, 1, 0, 1, 0, 0), d.Uvs[28..32]);
        Assert.Equal(Uv(0, 1, 1, 1, 1, 0, 0, 0), d.Uvs[16..20]);
        // The vertices already hold their final places, so the draw must not transform them again.
        Assert.Equal(System.Numerics.Matrix4x4.Identity, d.Matrix);
    }

    [Fact]
    public void EveryFrameDrawRefillsTheSameMeshAndKeepsItsColours()
    {
        var h = new GameHarness();
        var g = h.Game;
        g.DrawFrame(new Rec2(0, 0, 500, 500), "");
        var first = (HeadlessMesh)g.m_meshFrame.m_mesh;
        // Counted after the first draw, so that buffers made on first use are not charged to the
        // second one.
        int buffers = h.Graphics.BuffersCreated;
        var d = Assert.Single(h.Record(() => g.DrawFrame(new Rec2(100, 100, 600, 700), "")));
        Assert.Same(first, g.m_meshFrame.m_mesh);
        Assert.False(first.Destroyed);
        Assert.Equal(buffers, h.Graphics.BuffersCreated);
        Assert.True(((HeadlessMesh)g.m_meshFrame.m_mesh).Dynamic);
        // Quad 17 is the body's fill, zone 5, hence 5 * 20 = 100, still there after the mesh was
        // refilled for another rectangle.
        Assert.Equal(100, d.Colors[4 * 17].r);
    }
}
