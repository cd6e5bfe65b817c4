using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>What the OpenGL driver of the open window says about itself.</summary>
public static class GraphicsInfo
{
    const uint GlRenderer = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")] static extern IntPtr glGetString(uint name);

    /// <summary>The renderer string of the current context, or "" when it cannot be read (no context, no libGL).</summary>
    public static string RendererName()
    {
        try { return Marshal.PtrToStringUTF8(glGetString(GlRenderer)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }
}
