namespace Engine;

public enum TextureKind { Solid, Checker, Noise, Gradient, File }

/// <summary>A texture described by how to make it; the desktop host generates the pixels.</summary>
public sealed class Texture : ISharedAsset
{
    public string name = "";
    public TextureKind kind = TextureKind.Solid;
    public Color colorA = Color.White;
    public Color colorB = Color.Black;
    public int width = 64, height = 64;
    /// <summary>Checker squares across, noise scale, or gradient direction in degrees.</summary>
    public float parameter = 8f;
    /// <summary>For <see cref="TextureKind.File"/>: a path inside the content folder.</summary>
    public string? file;
}
