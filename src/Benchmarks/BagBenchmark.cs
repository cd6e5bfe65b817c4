using System.Numerics;
using Engine;

namespace Benchmarks;

/// <summary>
/// Benchmark case "bag": mission 2 of scene 1 with the hero at the market stall (its window shown), the
/// bag window open over the running game, the HUD's tonic button, and a ring of pick-ups turning on the ground.
/// </summary>
public static class BagBenchmark
{
    const int Mission = 2;

    public static int Run()
    {
        GameContent.RegisterAssets();
        BenchmarkSuite.Settle(AtTheStall);
        using var host = AtTheStall();
        var stall = host.World.FindObjectOfType<VendorStallC>()!;
        if (stall.Customer == null) Console.Error.WriteLine("bag: the hero is not at the stall; its window is not measured");
        BenchmarkSuite.Measure($"bag: mission {Mission} of scene 1, the hero at the stall with its window and the bag window open, 8 pick-ups turning", host);
        return 0;
    }

    static HeadlessHost AtTheStall()
    {
        var host = new HeadlessHost(GameContent.AllScenes());
        var w = host.World;
        GameContent.Install(w);
        w.Settings.SetInt(levelmanager.OpenLevelKey, 99);
        w.Settings.SetInt(levelmanager.SelectedLevelKey, Mission);
        host.Load(SceneNames.Campaign);
        host.Step(2);
        for (int i = 0; i < 600; i++)
        {
            var ok = w.FindObjectOfType<HUD_PopupManager>()?.StartOKButton;
            if (ok != null && ok.IsActiveAndEnabled && ok.SceneObject.ActiveInHierarchy) { ok.Press(); break; }
            host.Frame();
        }
        var hero = w.FindWithTag(Tags.Player)!;
        var stall = w.FindObjectOfType<VendorStallC>()!;
        hero.Transform.Position = stall.Transform.Position + new Vector3(0, 0, 2.2f);
        var bag = hero.GetComponent<InventoryC>()!;
        bag.AddItem(2, 3);
        bag.AddEquipment(4);
        for (int i = 0; i < 8; i++)
        {
            var p = new SceneObject("Pickup" + i, w);
            p.Transform.Position = hero.Transform.Position + new Vector3(MathF.Cos(i) * 6, 0, MathF.Sin(i) * 6);
            p.AddComponent(new SphereCollider { isTrigger = true, radius = 0.8f });
            new SceneObject("Coin", w, p.Transform).AddComponent<MeshRenderer>().shape = PrimitiveShape.Cylinder;
            p.AddComponent(new ItemPickupC { kind = LootKind.Cash, amount = 5, pickupDelay = float.MaxValue });
        }
        bag.menu = true; // the window open while the game runs on
        host.Step(30);
        return host;
    }

}
