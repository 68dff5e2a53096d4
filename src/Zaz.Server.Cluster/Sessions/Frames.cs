using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Server.Cluster.Sessions;

/// <summary>Commands as they travel between silos: in the game's own frame, so nothing else has to learn their values.</summary>
public static class Frames
{
    public static byte[] Encode(string command, TypedObject body) => FrameCodec.Encode(new CommandMessage(command, body));

    /// <exception cref="ProtocolException">Not a command frame.</exception>
    public static CommandMessage Decode(byte[] frame) =>
        FrameCodec.DecodeFrame(frame) as CommandMessage ?? throw new ProtocolException("not a command frame");

    /// <summary>The body of a message addressed to no requester, as <see cref="SessionMessages.SendMessage"/> sends it.</summary>
    public static TypedObject AsMessage(string name, TypedObject body)
    {
        body.PutUtfString(GameKeys.Function, name);
        body.PutInt(GameKeys.Father, GameKeys.NoFather);
        return body;
    }

    /// <summary>The body of the answer to <paramref name="command"/>, as <see cref="CommandContext.Reply"/> sends it.</summary>
    public static TypedObject AsAnswer(string command, int father, TypedObject body)
    {
        if (!body.ContainsKey(GameKeys.Success)) body.PutBool(GameKeys.Success, true);
        body.PutUtfString(GameKeys.Function, command);
        body.PutInt(GameKeys.Father, father);
        return body;
    }
}
