/*
 * Compares the engine's pointer dispatch with a plain loop over the same panel rectangles. Setup
 * builds the panels and records each one's position and size in an array, then runs a few frames
 * so the first layout is not measured. Both benchmarks draw their pointer from one counter that
 * moves it on at every call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Derrick;

namespace Crudemont.Bench;

/// <summary>
/// The cost of one frame's UI bookkeeping (layout refresh, draw list, pointer hit test and events) for a
/// screen of panels, over a hand-written loop that only tests the same rectangles against the pointer.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBenchmarks
{
    private readonly PointerSample[] sample = new PointerSample[1];
    private HeadlessHost? host;
    private Vector4[] rectangles = [];
    private int frame;

    [Params(300)]
    public int Graphics { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(Screen.Width, Screen.Height);
        rectangles = new Vector4[Graphics];
        int columns = 20;
        for (int i = 0; i < Graphics; i++)
        {
            var rect = new SceneObject("panel " + i, canvas.Transform).AddComponent<RectangleTransform>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            // Twenty panels to a row: panel 45 is at column 5, row 2, so (300, 80), with gaps of 4
            // between neighbours.
            var position = new Vector2(i % columns * 60f, i / columns * 40f);
            rect.AnchoredPosition = position;
            rect.SizeDelta = new Vector2(56f, 36f);
            rect.SceneObject.AddComponent<Image>();
            rectangles[i] = new Vector4(position, 56f, 36f);
        }
        host.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public int HandWrittenHitTest()
    {
        var pointer = NextPointer();
        int hit = -1;
        // Does not stop at a hit, so the work is the same wherever the pointer is; -1 means it is
        // over no panel.
        for (int i = 0; i < rectangles.Length; i++)
        {
            var r = rectangles[i];
            if (pointer.X >= r.X && pointer.X < r.X + r.Z && pointer.Y >= r.Y && pointer.Y < r.Y + r.W)
            {
                hit = i;
            }
        }
        return hit;
    }

    [Benchmark]
    public void PointerDispatch()
    {
        // NextPointer advances the counter before Pressed is evaluated. The button is held for 15
        // calls, then up for 15.
        sample[0] = new PointerSample(PointerSample.MouseId, NextPointer(), Pressed: frame % 30 < 15);
        PointerDispatcher.Process(sample);
    }

    private Vector2 NextPointer()
    {
        frame++;
        // The remainder wraps each axis separately: at a width of 1280, frame 183 gives x = 1281 %
        // 1280 = 1.
        return new Vector2(frame * 7 % Screen.Width, frame * 3 % Screen.Height);
    }
}
