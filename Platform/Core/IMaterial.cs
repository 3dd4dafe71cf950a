namespace Kiv.Platform;

/// <summary>A shader program with its parameters. Texture slot names: "_MainTex", "_Tex2", "_Tex3", "_Tex4".</summary>
public interface IMaterial
{
    IShader Shader { get; }
    Color Color { get; set; }
    ITexture? MainTexture { get; set; }
    void SetTexture(string slot, ITexture? texture);
    ITexture? GetTexture(string slot);
    int PassCount { get; }
    /// <summary>Makes this material's pass the state of the next DrawMeshNow calls; false when it cannot be used.</summary>
    bool SetPass(int pass);
}
