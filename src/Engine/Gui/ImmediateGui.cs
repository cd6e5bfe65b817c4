namespace Engine;

/// <summary>The immediate-mode GUI: controls placed in screen pixels during the GUI pass.</summary>
public sealed partial class ImmediateGui
{
    internal void BeginPass() { }
    internal void EndPass() { }
}
