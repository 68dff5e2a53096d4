/*
 * Writes a config file with one setting, reads it through ServerOptionsFile and checks that the
 * value is taken or refused with ServerOptionsException.
 */
namespace Zaz.Server.Tests.Voice;

public sealed class VoiceSettingsTests
{
    /// <summary>
    /// The value is pasted in as raw JSON, so the quotes in the third case make it a string. The
    /// expected number counts only for accepted values.
    /// </summary>
    [Theory]
    [InlineData("8192", 8192L, true)]
    [InlineData("1023", 0L, false)]
    [InlineData("\"big\"", 0L, false)]
    public void The_voice_size_limit_is_read_from_the_config_file(string value, long expected, bool accepted)
    {
        var path = Path.Combine(Path.GetTempPath(), "zaz-voice-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, "{ \"voiceMaxBytes\": " + value + " }");
        try
        {
            if (accepted)
                Assert.Equal(expected, ServerOptionsFile.Read(path, new ServerOptions()).VoiceMaxBytes);
            else
                Assert.Throws<ServerOptionsException>(() => ServerOptionsFile.Read(path, new ServerOptions()));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
