namespace Pitwall.Engine;

/// <summary>Points in the frame where engine systems (UI events, layout, drawing) plug in.</summary>
public enum FrameStage
{
    /// <summary>After input, posts and scene work, before component updates: pointer events are dispatched here.</summary>
    Events = 0,
    /// <summary>After late updates: layout is measured and arranged once.</summary>
    Layout = 1,
    /// <summary>Between the renderer's begin and end of frame, in the order given at registration.</summary>
    Draw = 2,
    /// <summary>After destroys: the last work of a frame (screenshots, stats).</summary>
    EndOfFrame = 3,
}

/// <summary>A system run by the loop at one stage of every frame.</summary>
public interface IFrameSystem
{
    void Run(GameLoop loop);
}
