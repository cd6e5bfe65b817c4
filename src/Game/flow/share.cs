#pragma warning disable CS8981 // lower-case class names are the scene data's names
using Engine;

namespace Game.Flow;

/// <summary>The share button: the desktop stand-in of the phone's share sheet.</summary>
public class share : Component
{
    public void shareus() => PlatformServices.Of(World).ShareStorePage();
}
