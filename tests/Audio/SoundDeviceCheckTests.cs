/*
 * Feeds SoundDeviceCheck a sound card listing, a sound server address and a runtime folder, and
 * compares the reason it gives for having no device, where null means that one is there. A sound
 * server is enough without a card, while an empty address or an unrelated file does not count as
 * one.
 */
using Engine.Desktop;

namespace Tests.Audio;

public sealed class SoundDeviceCheckTests
{
    const string OneCard = " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n";

    [Theory]
    [InlineData(null, null, null, "no sound driver")]
    [InlineData(" --- no soundcards ---\n", null, null, "no sound card")]
    [InlineData("", null, null, "no sound card")]
    [InlineData(OneCard, null, null, null)]
    [InlineData(null, "tcp:sound-box:4713", null, null)]
    [InlineData(" --- no soundcards ---\n", null, "pulse/native", null)]
    [InlineData(null, null, "pipewire-0", null)]
    [InlineData(null, "", "unrelated", "no sound driver")]
    public void A_machine_without_a_card_or_a_sound_server_has_no_device(string? cards, string? pulseServer, string? socket, string? missing)
    {
        var runtime = Path.Combine(Path.GetTempPath(), "sound-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            // An ordinary empty file stands in for the socket. Without one the folder is not even
            // created, so the check must cope with a missing path.
            if (socket != null)
            {
                // The name may contain a subfolder, as in "pulse/native", so the parent is created
                // from the full path.
                var path = Path.Combine(runtime, socket);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, "");
            }
            Assert.Equal(missing, SoundDeviceCheck.Missing(cards, pulseServer, runtime));
        }
        finally { if (Directory.Exists(runtime)) Directory.Delete(runtime, true); }
    }
}
