namespace Zaz.Server;

/// <summary>A part of the server that answers commands; it registers its handlers once, at start.</summary>
public interface ICommandModule
{
    void RegisterCommands(CommandRouter router);
}
