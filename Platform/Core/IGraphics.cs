using System.Numerics;

namespace Kiv.Platform;

public interface IGraphics
{
    /// <summary>The shader program of that name ("KIV/Texture32"), or null when it does not exist or did not compile.</summary>
    IShader? FindShader(string name);
    IMaterial CreateMaterial(IShader shader);
    /// <summary>Builds a mesh; colours may be null. Dynamic meshes are expected to be rebuilt often.</summary>
    IMesh CreateMesh(Vector3[] vertices, Vector2[]? uvs, Color32[]? colors, int[] triangles, bool dynamic);
    /// <summary>
    /// Refills a mesh made by CreateMesh with new geometry, keeping its device storage when it fits, so
    /// geometry rebuilt every frame costs no new buffers; colours may be null.
    /// </summary>
    void UpdateMesh(IMesh mesh, Vector3[] vertices, Vector2[]? uvs, Color32[]? colors, int[] triangles);
    void DestroyMesh(IMesh mesh);
    /// <summary>
    /// Draws the mesh at once with the pass last set by IMaterial.SetPass. A vertex p lands at
    /// Vector3.Transform(p, matrix) in drawing space (System.Numerics row-vector convention), which the
    /// camera maps x in [-r, r] (r = window width / height) and y in [-1, 1] onto the current target.
    /// </summary>
    void DrawMeshNow(IMesh mesh, Matrix4x4 matrix);
    IRenderTarget GetTemporaryRT(int width, int height);
    void ReleaseTemporaryRT(IRenderTarget rt);
    /// <summary>
    /// A target of its own for a picture kept from frame to frame, outside the temporary pool; it stays
    /// until DestroyRenderTarget. A driver that cannot make one that large makes it smaller, of the same shape.
    /// </summary>
    IRenderTarget CreateRenderTarget(int width, int height);
    void DestroyRenderTarget(IRenderTarget rt);
    /// <summary>The current render target; null is the window.</summary>
    IRenderTarget? ActiveRT { get; set; }
    void Clear(bool depth, bool color, Color clearColor);
    /// <summary>Whether a scene camera renders this frame.</summary>
    bool HasMainCamera { get; }
    /// <summary>
    /// Set by the game in a frame whose drawing into the window leaves no pixel of it undrawn; the camera
    /// then skips its clear of the window, which would only be drawn over. False again from each frame's start.
    /// </summary>
    bool WindowCovered { get; set; }
    /// <summary>
    /// Target pixels per texel of the art as the game draws it: below 1 every sprite comes out smaller
    /// than its texture, and a backend with mip chains reads them only then.
    /// </summary>
    float TextureScale { get => 1; set { } }
    /// <summary>
    /// Whether a frame with the window's own pixels is best drawn straight into the window: true where a
    /// target as large as the window and its copy cost a fill of their own. A recording backend keeps the
    /// frame in a target of its own unless asked, so that what is drawn on the canvas stays apart.
    /// </summary>
    bool DrawsStraight => false;
}
