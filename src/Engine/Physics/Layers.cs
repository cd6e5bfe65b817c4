namespace Engine;

/// <summary>The 32 object layers by number and name, and masks built from them.</summary>
public static class Layers
{
    public const int Default = 0, TransparentFX = 1, IgnoreRaycast = 2, Water = 4, UI = 5, Player = 8, Enemy = 9,
        Ground = 10, Wall = 11, Vehicle = 12, Minimap = 13, Trigger = 14, Ally = 15;

    /// <summary>All layers but "Ignore Raycast": the mask ray casts use when none is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
    public const int AllLayers = ~0;

    static readonly string[] names = new string[32];

    static Layers()
    {
        for (int i = 0; i < 32; i++) names[i] = "";
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
        names[8] = "Player"; names[9] = "Enemy"; names[10] = "Ground"; names[11] = "Wall"; names[12] = "Vehicle";
        names[13] = "Minimap"; names[14] = "Trigger"; names[15] = "Ally";
    }

    /// <summary>The layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer number; empty for unnamed or out-of-range layers.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>A mask with the bits of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
