using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Tweening;

namespace Dapplewick.Bench;

/// <summary>
/// One frame of a busy workshop: 2,000 objects, 500 components with every-frame steps, delayed calls being scheduled
/// and running, and tweens playing (endless pulses and short hops started by the delayed calls). Goal: under 0.3 ms.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private World _world = null!;
    private SceneObject[] _objects = Array.Empty<SceneObject>();

    /// <summary>Turns its object a little every frame, as the spinning props do.</summary>
    private sealed class Spinner : Component
    {
        private static readonly Quaternion Step = Quaternion.CreateFromAxisAngle(Axes.Up, 0.01f);
        protected internal override void OnFrame() => Transform.LocalRotation *= Step;
    }

    /// <summary>Every few frames asks for a delayed step, which hops the object with a short tween.</summary>
    private sealed class Caller : Component
    {
        public int Phase;
        private int _frame;

        protected internal override void OnFrame()
        {
            if (++_frame % 6 == Phase) CallLater(nameof(Hop), 0.5f);
        }

        private void Hop() => Transform.LocalMoveTo(Transform.LocalPosition with { Y = 1f - Transform.LocalPosition.Y }, 0.3f);
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        var objects = new List<SceneObject>();
        _world.Build(() =>
        {
            for (int r = 0; r < 100; r++)
            {
                var root = _world.CreateObject($"shelf {r}");
                objects.Add(root);
                var group = root;
                for (int k = 1; k < 20; k++)
                {
                    var o = _world.CreateObject($"item {r}.{k}", k % 5 == 1 ? root : group);
                    o.Transform.LocalPosition = new Vector3(k * 0.1f, 0, r * 0.1f);
                    if (k % 5 == 1) group = o;
                    objects.Add(o);
                }
            }
            for (int i = 0; i < 500; i++)
            {
                var o = objects[i * 4];
                if (i % 5 == 0) o.AddComponent<Caller>().Phase = i / 5 % 6;
                else o.AddComponent<Spinner>();
            }
        });
        for (int i = 0; i < 200; i++)
        {
            var t = objects[i * 10 + 1].Transform;
            t.ScaleTo(1.1f, 0.5f).Loops(-1, LoopKind.Yoyo);
        }
        _objects = objects.ToArray();
        // Settle: first frames run, the delayed calls and hops reach their steady rate.
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);

    /// <summary>A frame and then every object's world matrix, as the renderer reads them to draw.</summary>
    [Benchmark]
    public float FrameAndWorldMatrices()
    {
        _world.Step(1f / 60f);
        float sum = 0;
        foreach (var o in _objects) sum += o.Transform.LocalToWorld.M41;
        return sum;
    }
}
