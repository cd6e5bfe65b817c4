using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether the machine has anything to play sound on, asked before the device is opened: opening one
/// where there is none makes the sound drivers print dozens of errors.
/// </summary>
public static class SoundDeviceCheck
{
    const string CardsFile = "/proc/asound/cards";

    /// <summary>Why this machine has no sound device, or null when it may have one (or it cannot be told).</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? cards;
        try { cards = File.Exists(CardsFile) ? File.ReadAllText(CardsFile) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return Missing(cards, Environment.GetEnvironmentVariable("PULSE_SERVER"), Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"));
    }

    /// <param name="cards">The sound driver's list of cards; null when the machine has no sound driver.</param>
    /// <param name="pulseServer">A sound server named in the environment.</param>
    /// <param name="runtimeDir">The user's runtime folder, where a local sound server has its socket.</param>
    public static string? Missing(string? cards, string? pulseServer, string? runtimeDir)
    {
        // A sound server plays without a card of this machine's own (a remote or forwarded one).
        if (!string.IsNullOrEmpty(pulseServer)) return null;
        if (!string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return null;
        if (cards == null) return "no sound driver";
        if (cards.Trim().Length == 0 || cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase)) return "no sound card";
        return null;
    }
}

/// <summary>Sends the process's standard error to /dev/null while a native call that may chatter there runs.</summary>
sealed class MutedStandardError : IDisposable
{
    const int StandardError = 2, WriteOnly = 1;
    [DllImport("libc.so.6")] static extern int dup(int fd);
    [DllImport("libc.so.6")] static extern int dup2(int from, int to);
    [DllImport("libc.so.6")] static extern int open(string path, int flags);
    [DllImport("libc.so.6")] static extern int close(int fd);

    readonly int _saved = -1;

    public MutedStandardError()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Console.Error.Flush();
            int nothing = open("/dev/null", WriteOnly);
            if (nothing < 0) return;
            _saved = dup(StandardError);
            if (_saved >= 0 && dup2(nothing, StandardError) < 0) { close(_saved); _saved = -1; }
            close(nothing);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _saved = -1; }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        dup2(_saved, StandardError);
        close(_saved);
    }
}
