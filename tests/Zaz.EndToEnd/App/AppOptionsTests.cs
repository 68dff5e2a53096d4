/*
 * Runs AppOptions.Parse on literal argument arrays and checks both what it took and what it
 * complained of. Parse reports bad input as sentences in Problems instead of throwing, so the good
 * cases also assert that this list is empty. The sentences are compared whole, which makes their
 * wording part of the contract.
 */
using Zaz.App;

namespace Zaz.EndToEnd.App;

public sealed class AppOptionsTests
{
    [Fact]
    public void A_plain_start_plays_on_the_embedded_server()
    {
        var options = AppOptions.Parse([]);
        Assert.Equal((false, null, null, 240), (options.RemoteServer, options.SmokeScreenshot, options.DataFolder, options.SmokeFrames));
        Assert.Empty(options.Problems);
    }

    [Fact]
    public void App_options_are_taken_and_the_client_configuration_options_passed_on()
    {
        // --server counts twice: it sets RemoteServer and also stays in ClientArgs with its
        // address, ahead of --set. The port, data and smoke options are used up by the app itself
        // and must not reach ClientArgs.
        var options = AppOptions.Parse(["--server", "192.168.1.20", "--port", "9000", "--http-port", "9001",
            "--set", "debug=false", "--data", "/tmp/d", "--smoke", "s.png", "--frames", "90"]);

        Assert.Equal((true, 9000, 9001), (options.RemoteServer, options.Port, options.HttpPort));
        Assert.Equal(("/tmp/d", "s.png", 90), (options.DataFolder, options.SmokeScreenshot, options.SmokeFrames));
        Assert.Equal(["--server", "192.168.1.20", "--set", "debug=false"], options.ClientArgs);
        Assert.Empty(options.Problems);
    }

    [Theory]
    [InlineData("--port", "0", "--port takes a port from 1 to 65535, not '0'")]
    [InlineData("--http-port", "70000", "--http-port takes a port from 1 to 65535, not '70000'")]
    [InlineData("--frames", "-3", "--frames takes a positive whole number, not '-3'")]
    [InlineData("--frames", "many", "--frames takes a positive whole number, not 'many'")]
    public void A_bad_value_is_named_and_the_default_kept(string option, string value, string problem)
    {
        var options = AppOptions.Parse([option, value]);
        Assert.Equal([problem], options.Problems);
        // A refused value leaves the default in place: port 0 still gives 9933, and the other two
        // numbers stay untouched.
        Assert.Equal((9933, 9934, 240), (options.Port, options.HttpPort, options.SmokeFrames));
    }

    [Fact]
    public void An_option_without_its_value_is_a_problem()
    {
        Assert.Equal(["--data needs a value"], AppOptions.Parse(["--data"]).Problems);
    }
}
