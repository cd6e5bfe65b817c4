namespace Engine;

/// <summary>
/// The look that several renderers share: every <see cref="MeshRenderer"/> that points at one material
/// shows its texture, so changing the material changes them all. Registered as a named asset; each world
/// works on copies of its own (<see cref="WorldAssets"/>), so one world's change never reaches another.
/// </summary>
public sealed class Material : ISharedAsset, IWorldOwnedAsset
{
    public string name = "";
    public Texture? mainTexture;

    object IWorldOwnedAsset.CopyForWorld() => new Material { name = name, mainTexture = mainTexture };
}
