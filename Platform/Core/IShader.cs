/*
 * Identifies a shader program by name; materials are created from it.
 */
namespace Kiv.Platform;

public interface IShader
{
    string Name { get; }
}
