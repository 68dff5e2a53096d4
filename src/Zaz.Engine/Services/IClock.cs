namespace Zaz.Engine;

/// <summary>The one time source of a stage, in seconds.</summary>
public interface IClock
{
    double Now { get; }
}
