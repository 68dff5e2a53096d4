namespace Zaz.Engine;

/// <summary>
/// A behaviour that sets sizes or places once a frame, after LateUpdate. Groups that place their children run
/// parent first, so a child's group sees the size its parent gave it.
/// </summary>
public interface ILayoutController
{
    void ApplyLayout();
}

/// <summary>
/// A controller that sizes its own element from its content (a content size fitter). These run before the
/// groups, deepest first, and once more after them, so a group reads sizes that are up to date.
/// </summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>Something that tells the layout how big its element would like to be; -1 means no opinion.</summary>
public interface ILayoutSource
{
    float MinWidth { get; }
    float MinHeight { get; }
    float PreferredWidth { get; }
    float PreferredHeight { get; }
    float FlexibleWidth { get; }
    float FlexibleHeight { get; }
}
