using Engine;

namespace Game.Scripting;

/// <summary>
/// Says on the HUD how far a story's counter has come ("Red-eyed biters driven off: 2 of 3") when it
/// starts, after the events on the same object have counted: quest progress the player can read.
/// </summary>
public class CounterNotice : Component
{
    public int counter;
    public int total;
    public string text = "";

    protected internal override void OnStart()
    {
        var ints = SharedGameState.Of(World).globalInt;
        if (counter < 0 || counter >= ints.Length) { World.Log.Warning($"Counter notice '{Name}': there is no counter {counter}"); return; }
        int value = Math.Min(ints[counter], total);
        var note = value >= total && total > 0 ? $"{text}: {value} of {total}, done!" : $"{text}: {value} of {total}";
        LevelContext.Of(World).Hud?.ShowMessage(note, 2.5f);
    }
}
