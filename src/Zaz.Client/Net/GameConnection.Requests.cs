using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Net;

public sealed partial class GameConnection
{
    /// <summary>
    /// Sends <paramref name="function"/>; its reply is handed to <paramref name="reply"/>, or dropped if
    /// <paramref name="go"/> has gone by then. <paramref name="more"/> is a flat list of key, value pairs (see
    /// <see cref="Commands"/> for each command's builder). A request that cannot go out is not remembered, so it
    /// holds on to nothing.
    /// </summary>
    public void SendRequest(string function, Element go, Action<TypedObject> reply, params object[] more)
    {
        var father = key + 1;
        if (!Send(function, father, withGame: true, more)) return;
        key = father;
        pending[father] = new(go, reply);
    }

    /// <summary>Sends <paramref name="function"/> addressed to no requester; any answer goes to the handler of its name.</summary>
    public void SendRequestNoBack(string function, params object[] more) =>
        Send(function, GameKeys.NoFather, withGame: function != GameCommands.AppInfo, more);

    /// <summary>Sends the signed-in user's identity and this client's version.</summary>
    public void SendUserLogin()
    {
        var world = this.ClientSettings();
        // Typed on the login screen, the password goes once and is not kept.
        var password = session?.PendingPassword;
        if (session != null) session.PendingPassword = null;
        SendRequestNoBack(GameCommands.UserLogin, Commands.UserLoginParams(world.User, world.Version,
            password is null ? Account.Current : null, password, WeChatProof(world.User)));
    }

    /// <summary>The token of the WeChat sign-in that gave <paramref name="user"/> his identity, if it did.</summary>
    private (string Token, string OpenId)? WeChatProof(UserProfile user)
    {
        var settings = Stage?.Settings;
        var token = this.Platform().Credentials.Get(WeChatSignIn.AccessTokenKey);
        if (settings is null || string.IsNullOrEmpty(token) || user.unionid.Length == 0
            || settings.GetString(WeChatSignIn.UnionidKey) != user.unionid)
            return null;
        return (token, settings.GetString(WeChatSignIn.OpenidKey));
    }

    /// <summary>False when there is no connection to send on.</summary>
    private bool Send(string function, int father, bool withGame, object[] more)
    {
        var world = this.ClientSettings();
        var data = new TypedObject().PutInt(GameKeys.Father, father).PutInt(GameKeys.App, world.APP);
        if (withGame) data.PutInt(GameKeys.Game, world.Game);
        AddPairs(data, more);
        var link = Link;
        if (link is null)
        {
            Log.Warn(function + " not sent: no connection");
            return false;
        }
        link.Send(function, data);
        return true;
    }

    /// <summary>
    /// Writes each key, value pair with the put operation of its kind. A pair of another kind, or one that
    /// would overwrite a fixed key, is left out; the others still go.
    /// </summary>
    private void AddPairs(TypedObject data, object[] more)
    {
        for (var i = 0; i + 1 < more.Length; i += 2)
        {
            if (more[i] is not string name || name is GameKeys.Father or GameKeys.App or GameKeys.Game)
            {
                Log.Warn("command parameter " + more[i] + " left out: not a free key");
                continue;
            }
            switch (more[i + 1])
            {
                case string s: data.PutUtfString(name, s); break;
                case int n: data.PutInt(name, n); break;
                case long l: data.PutLong(name, l); break;
                case float f: data.PutFloat(name, f); break;
                case bool b: data.PutBool(name, b); break;
                case TypedObject o: data.PutObject(name, o); break;
                default:
                    Log.Warn("command parameter " + name + " left out: unsupported kind " + (more[i + 1]?.GetType().Name ?? "null"));
                    break;
            }
        }
        if (more.Length % 2 != 0) Log.Warn("command parameter " + more[^1] + " left out: it has no value");
    }

    /// <summary>
    /// The library's reply callback, on whichever thread lets it deliver. While the app is in the background
    /// table messages are dropped: the table is rebuilt from "GHZEnterRoom" on return.
    /// </summary>
    private void OnResponse(string command, TypedObject parameters)
    {
        var received = new ReceivedEvent(command, parameters);
        lock (receivedEvents)
        {
            if (!inBackground || !received.Function.Contains(GameCommands.TablePrefix, StringComparison.Ordinal))
                receivedEvents.Enqueue(received);
        }
    }

    /// <summary>Hands out the oldest message: to its named handler here, or to the window that asked for it.</summary>
    private void DispatchOne()
    {
        lock (receivedEvents)
        {
            if (!receivedEvents.TryPeek(out var head)) return;
            try
            {
                Dispatch(head);
            }
            catch (Exception e)
            {
                Log.Error("handling " + head.Function + " failed: " + e);
            }
            finally
            {
                receivedEvents.Dequeue();
            }
        }
    }

    private void Dispatch(ReceivedEvent message)
    {
        var function = message.Function;
        var father = message.Father;
        // The keep-alive comes every few seconds: its line is detail, not the session's story.
        if (function == GameCommands.WebTest) Log.Detail("收到：" + function);
        else Log.Info("收到：" + function);
        if (father == GameKeys.NoFather)
        {
            if (function == GameCommands.WebTest) WebTest(message.Params);
            else if (this.Live<MessageHandlers>()?.Handle(function, message.Params) != true) Log.Error("no handler for the message " + function);
            return;
        }
        if (pending.Remove(father, out var asked) && !asked.Requester.IsDestroyed) asked.Handle(message.Params);
    }
}

/// <summary>A request waiting for its reply: the window that asked and the handler the reply goes to.</summary>
public sealed record PendingReply(Element Requester, Action<TypedObject> Handle);
