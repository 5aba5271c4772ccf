using Flip.Desktop.Rendering;
using Flip.Engine;

namespace Flip.Desktop.Hosting;

/// <summary>A frame just presented, as a watcher (a benchmark) sees it.</summary>
/// <param name="Index">Frames presented before this one.</param>
/// <param name="Scripted">A step of the script ran in this frame.</param>
/// <param name="Ticks">The frame's time in <see cref="System.Diagnostics.Stopwatch"/> ticks.</param>
/// <param name="SubmitTicks">The part of it before the end of the frame (input, tick and submitting the drawing).</param>
/// <param name="Antialiasing">How the window smooths edges, as chosen at start.</param>
/// <param name="Ui">The interface's renderer (a benchmark sets its draw log).</param>
public readonly record struct FrameReport(int Index, bool Scripted, long Ticks, long SubmitTicks, World World, SceneRenderer Scene, Antialiasing Antialiasing, UiRenderer Ui);
