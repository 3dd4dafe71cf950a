namespace Kiv.Platform;

/// <summary>What an asset is decoded as; each kind has its own file extensions.</summary>
public enum AssetKind { Texture, Audio, Text, VertexShader, FragmentShader }
