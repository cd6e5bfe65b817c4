using Engine;

namespace Game.Scripting;

/// <summary>
/// On the hero: looks ahead along its forward axis and, on <see cref="triggerKey"/>, starts the event of
/// an object tagged "TriggerEvent" in front of it; shows "[e] Check" while one is there.
/// </summary>
public class PlayerActivateEvent : Component
{
    public string triggerKey = "e";
    public float checkDistance = 1.5f;
    public Transform? player;
    public bool showUi;
    public GuiStyle? textStyle;
    public EventActivator? activateEvent;

    Key _key = Key.None;
    string _keyName = "";
    string _label = "";

    protected internal override void OnStart()
    {
        player ??= Transform.Root;
    }

    protected internal override void OnFrame()
    {
        if (SharedGameState.Of(World).freezeAll) { showUi = false; return; }
        var key = TriggerKey();
        if (key != Key.None && Input.GetKeyDown(key) && Time.TimeScale != 0f)
        {
            if (ActivateEvent()) Input.TakeKeyDown(key);
        }
        showUi = LookAhead() != null;
    }

    /// <summary>Starts the event in front of the hero; true when there was one.</summary>
    public bool ActivateEvent()
    {
        var hit = LookAhead();
        if (hit == null) return false;
        hit.ActivateTrigger();
        return true;
    }

    EventActivator? LookAhead()
    {
        if (!World.Physics.Raycast(Transform.Position, Transform.Forward, out var hit, checkDistance, Layers.DefaultRaycastLayers, true, null))
            return null;
        if (!hit.collider.CompareTag(Tags.TriggerEvent)) return null;
        return hit.SceneObject.GetComponent<EventActivator>() ?? hit.collider.GetComponentInParent<EventActivator>();
    }

    Key TriggerKey()
    {
        if (_keyName == triggerKey) return _key;
        _keyName = triggerKey;
        _label = "[" + triggerKey + "] Check";
        _key = triggerKey.Length == 1 && char.IsLetter(triggerKey[0]) && Enum.TryParse<Key>(triggerKey.ToUpperInvariant(), out var k) ? k : Key.None;
        return _key;
    }

    protected internal override void OnGui()
    {
        if (!showUi || SharedGameState.Of(World).freezeAll || LevelContext.Of(World).Manager is { Paused: true }) return;
        TriggerKey();
        var screen = Input.ScreenSize;
        World.Gui.Label(new Rect(screen.X / 2 - 50, screen.Y - 65, 100, 50), _label, textStyle);
    }
}
