/*
 * Times one HeadlessHost step over a scene that Setup builds once. Spinner gives each object an
 * Update to run, and Waiter gives the first 20 objects a routine that alternates between a plain
 * yield and a timed wait. The tweens and routines don't run out, so repeated FrameStep calls keep
 * meeting the same kind of load.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Bench;

/// <summary>One engine frame of a busy scene: 500 active objects, 100 endless tweens, 20 waiting routines.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private HeadlessHost host = null!;

    private sealed class Spinner : Component
    {
        public float angle;
        protected internal override void Update(float dt) => angle += dt;
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Held in a field and yielded again on each pass, so the loop itself creates no new wait
        /// for the memory figures to count.
        /// </summary>
        private readonly WaitSeconds wait = new(0.05f);
        public int ticks;

        public IEnumerator Loop()
        {
            while (true)
            {
                ticks++;
                yield return null;
                yield return wait;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var rootObj = new SceneObject("bench");
        for (int i = 0; i < 500; i++)
        {
            // Twenty columns at a pitch of 30, so i = 45 sits at (150, 60); at 40 wide, neighbours
            // overlap.
            var o = new SceneObject("o" + i, rootObj) { size = new Vector2(40, 40), anchoredPosition = new Vector2(i % 20 * 30, i / 20 * 30) };
            o.AddComponent<Image>().raycastTarget = i % 10 == 0;
            o.AddComponent<Spinner>();
            if (i < 100) Tweens.Scale(o, 1.2f, 0.3f).SetLoop(LoopType.PingPong).SetEase(Ease.SineOut);
            if (i < 20)
            {
                Waiter w = o.AddComponent<Waiter>();
                w.StartRoutine("loop", w.Loop());
            }
        }
        Input.mousePosition = new Vector2(360, 640);
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameStep() => host.Step();
}
