using System.Diagnostics;
using Engine;

namespace Game.Platform;

/// <summary>
/// The platform edges of a world: the store page, the browser and the clipboard. In the headless world
/// requests are recorded instead of carried out.
/// </summary>
public sealed class PlatformServices : IWorldSystem
{
    public const string StoreUrlKey = SettingsKeys.StoreUrl;
    public const string DefaultStoreUrl = "https://example.com/wildpaw";
    public const string ShareSubject = "Hi Guys Download This Game At";

    readonly World _world;
    readonly List<string> _opened = new();

    PlatformServices(World world)
    {
        _world = world;
        Clipboard = new RecordingClipboard(); // the desktop launcher puts the real one in
    }

    public static PlatformServices Of(World world)
    {
        var s = world.GetSystem<PlatformServices>();
        if (s != null) return s;
        s = new PlatformServices(world);
        world.AddSystem(s);
        return s;
    }

    public IClipboard Clipboard { get; set; }

    /// <summary>Addresses handed to the browser (or, headless, that would have been).</summary>
    public IReadOnlyList<string> OpenedUrls => _opened;

    /// <summary>The game's store page, from the stored settings.</summary>
    public string StoreUrl
    {
        get
        {
            var u = _world.Settings.GetString(StoreUrlKey);
            return string.IsNullOrWhiteSpace(u) ? DefaultStoreUrl : u.Trim();
        }
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }

    /// <summary>Opens an http or https address in the user's browser; anything else is logged and ignored.</summary>
    public bool OpenUrl(string? url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            _world.Log.Warning($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        var address = uri!.AbsoluteUri;
        _opened.Add(address);
        if (_world.Headless) { _world.Log.Info($"Open URL (headless): {address}"); return true; }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(address);
            using var p = Process.Start(psi);
            return true;
        }
        catch (Exception e)
        {
            _world.Log.Warning($"Could not open the browser: {e.Message}");
            return false;
        }
    }

    public bool OpenStorePage() => OpenUrl(StoreUrl);

    /// <summary>The desktop's share sheet: the subject and the store page go on the clipboard, with a note on screen.</summary>
    public void ShareStorePage()
    {
        var text = $"{ShareSubject} {StoreUrl}";
        try { Clipboard.SetText(text); }
        catch (Exception e) { _world.Log.Warning($"Could not use the clipboard: {e.Message}"); ScreenNote.Show(_world, "Sharing is not available here"); return; }
        ScreenNote.Show(_world, "Copied to the clipboard - paste it to your friends!");
    }
}
