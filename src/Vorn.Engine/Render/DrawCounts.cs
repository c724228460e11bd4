namespace Vorn.Engine;

/// <summary>
/// How much work the draw collection did since the process started, for tests and benchmarks that check what a frame
/// costs by what it does rather than by time: canvas layers, subtrees and graphics walked afresh, world items drawn afresh,
/// subtrees whose kept drawing was added again, draw commands written afresh into a frame's list, commands copied to keep
/// them, and texts placed afresh.
/// </summary>
public static class DrawCounts
{
    /// <summary>Canvas layers walked afresh (a layer at rest adds its kept drawing and is not counted).</summary>
    public static long LayerWalks { get; internal set; }

    /// <summary>
    /// Canvas layers in which only subtrees moved or graphics changed colour, which mended what they drew (moved the
    /// subtrees' commands, drew those graphics alone again) rather than walk.
    /// </summary>
    public static long LayersMended { get; internal set; }

    /// <summary>Subtrees of a layer that keeps them walked afresh.</summary>
    public static long SubtreeWalks { get; internal set; }

    /// <summary>Subtrees whose kept drawing was added again, as it was or moved.</summary>
    public static long SubtreesReused { get; internal set; }

    /// <summary>Graphics of a canvas drawn afresh (those in a kept drawing added again are not).</summary>
    public static long GraphicsDrawn { get; internal set; }

    /// <summary>World sprites and models drawn afresh (those adding their kept drawing, as it was or moved, are not).</summary>
    public static long WorldItemsDrawn { get; internal set; }

    /// <summary>Draw commands written into a frame's list (kept ones added again, as they were or moved, are not).</summary>
    public static long CommandsWritten { get; internal set; }

    /// <summary>Draw commands copied into a drawer's keeping.</summary>
    public static long CommandsKept { get; internal set; }

    /// <summary>Texts whose glyph quads were placed afresh for the window (one drawn where it was reuses its quads).</summary>
    public static long TextsPlaced { get; internal set; }
}
