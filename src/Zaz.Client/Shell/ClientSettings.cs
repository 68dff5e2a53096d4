using System.Collections;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.SignIn;
using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// The settings object: the fixed configuration given with the scene, the signed-in user and the application
/// info. One per scene, registered with its stage before anything else of the scene runs (reached through
/// <see cref="ClientSettingsExtensions.ClientSettings(Component)"/>); the reload of the scene runs on it.
/// </summary>
public sealed class ClientSettings : Behaviour
{
    public bool Test;
    public string TestIP = "";
    public string[] IP = [];
    public string Zone = "";
    public float Version;
    public int APP;
    public int Game;

    public UserProfile User = new();
    public ApplicationInfo AppInfo = new();

    /// <summary>Copies the scene's configuration; done before the object joins the stage.</summary>
    public void Configure(ClientConfig config)
    {
        Test = config.Test;
        TestIP = config.TestIP;
        IP = (string[])config.IP.Clone();
        Zone = config.Zone;
        Version = config.Version;
        APP = config.APP;
        Game = config.Game;
    }

    protected override void Awake()
    {
        if (Test)
        {
            // The test switch points every one of the first three servers at the test server.
            var servers = IP.Length >= 3 ? (string[])IP.Clone() : new string[3];
            for (var i = 0; i < 3; i++) servers[i] = TestIP;
            for (var i = 3; i < servers.Length; i++) servers[i] ??= TestIP;
            IP = servers;
            Log.Info("测试IP:" + TestIP);
        }
        this.Register();
    }

    protected override void OnDestroy() => this.Unregister();

    /// <summary>
    /// Disconnects for good, waits <paramref name="delay"/> seconds, wipes every stored setting when
    /// <paramref name="clear"/> is set (the user is signed out), then loads the scene afresh. Statics survive.
    /// </summary>
    public void ReLoad(bool clear, float delay)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Error("ReLoad: no live settings object");
            return;
        }
        StartCoroutine(Reloading(clear, delay));
    }

    IEnumerator Reloading(bool clear, float delay)
    {
        this.Connection()?.Disconnect(true);
        // Even without a delay the reload waits for the end of the frame, so it never runs inside this step.
        if (delay > 0) yield return new WaitForSeconds(delay);
        else yield return WaitForEndOfFrame.Instance;
        var stage = Stage;
        if (stage is null) yield break;
        if (clear)
        {
            stage.Settings.DeleteAll();
            try
            {
                WeChatSignIn.ForgetTokens(this.Platform().Credentials);
            }
            catch (Exception e)
            {
                Log.Error("clearing a store at sign-out failed: " + e);
            }
        }
        stage.ReloadScene();
    }
}

public static class ClientSettingsExtensions
{
    /// <summary>The settings object of this component's client; an unattached one with empty values when its scene has none.</summary>
    public static ClientSettings ClientSettings(this Component component) =>
        component.Stage is { } stage ? stage.ClientSettings() : new ClientSettings();

    public static ClientSettings ClientSettings(this Stage stage) => stage.Services.Find<ClientSettings>() ?? new ClientSettings();
}
