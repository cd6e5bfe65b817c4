namespace Engine;

/// <summary>A registered asset that game code may change: each world gets a copy of its own on first use.</summary>
public interface IWorldOwnedAsset
{
    object CopyForWorld();
}
