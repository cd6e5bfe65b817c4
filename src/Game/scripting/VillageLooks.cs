using Engine;

namespace Game.Scripting;

/// <summary>
/// The shared materials of the village's houses and the textures they wear: plain on an ordinary day,
/// bunting and stripes on the fair day (put on by the fair's material swap).
/// </summary>
public static class VillageLooks
{
    public const string WallMaterial = "VillageWall";
    public const string RoofMaterial = "VillageRoof";

    public static void Register()
    {
        var plainWall = Tex("VillagePlaster", TextureKind.Noise, new Color(0.93f, 0.86f, 0.72f), new Color(0.82f, 0.74f, 0.6f), 6f);
        var thatch = Tex("VillageThatch", TextureKind.Noise, new Color(0.62f, 0.45f, 0.25f), new Color(0.48f, 0.33f, 0.17f), 10f);
        Tex("FairBunting", TextureKind.Checker, new Color(0.95f, 0.3f, 0.32f), new Color(0.98f, 0.95f, 0.88f), 6f);
        Tex("FairStripes", TextureKind.Checker, new Color(1f, 0.78f, 0.2f), new Color(0.26f, 0.5f, 0.9f), 4f);
        Assets.Register(WallMaterial, new Material { name = WallMaterial, mainTexture = plainWall });
        Assets.Register(RoofMaterial, new Material { name = RoofMaterial, mainTexture = thatch });
    }

    static Texture Tex(string name, TextureKind kind, Color a, Color b, float parameter)
    {
        var t = new Texture { name = name, kind = kind, colorA = a, colorB = b, parameter = parameter };
        Assets.Register(name, t);
        return t;
    }
}
