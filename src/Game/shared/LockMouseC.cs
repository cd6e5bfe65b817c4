using Engine;

namespace Game.Shared;

/// <summary>Locks and hides the cursor when it starts (mouse-look scenes without on-screen controls).</summary>
public class LockMouseC : Component
{
    protected internal override void OnStart()
    {
        Input.CursorLocked = true;
        Input.CursorVisible = false;
    }
}
