using System.Collections;
using BenchmarkDotNet.Attributes;
using Propwash.Engine;
using Propwash.Engine.Scenes;

namespace Propwash.Benchmarks.Engine;

/// <summary>
/// A scene of 1,000 behaviours, each with frame, late-frame and physics hooks, a tenth of them running a
/// routine that waits a frame, and a virtual axis read per behaviour. One operation is one frame.
/// Divide the mean by 1,000 for nanoseconds per behaviour per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private const int BehaviourCount = 1000;
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        _runtime.Input.RegisterVirtualAxis("ForwardBackward");
        _runtime.Scenes.Register("Bench", r =>
        {
            for (int i = 0; i < BehaviourCount; i++)
                r.CreateObject("b" + i).AddComponent(new Worker { RunsRoutine = i % 10 == 0 });
        });
        _runtime.Scenes.LoadSceneNow("Bench");
        for (int i = 0; i < 120; i++) _runtime.Tick(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _runtime.Tick(1f / 60f);

    private sealed class Worker : Behaviour
    {
        public bool RunsRoutine;
        public float Sum;

        public override void Start()
        {
            if (RunsRoutine) StartCoroutine(EveryFrame());
        }

        public override void Update() => Sum += Runtime.Input.GetAxis("ForwardBackward") + Transform.Position.X;

        public override void LateUpdate() => Sum *= 0.5f;

        public override void FixedUpdate() => Sum += 1f;

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Sum += 0.1f;
                yield return null;
            }
        }
    }
}
