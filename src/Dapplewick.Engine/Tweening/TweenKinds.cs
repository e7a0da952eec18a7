using System.Numerics;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Rendering;

namespace Dapplewick.Engine.Tweening;

/// <summary>Which part of a transform a vector tween changes.</summary>
internal enum VectorChannel { Position, LocalPosition, LocalScale }

/// <summary>How a rotation tween turns.</summary>
public enum TurnMode
{
    /// <summary>The shortest way from the current rotation to the end rotation.</summary>
    Shortest,
    /// <summary>
    /// The Euler angles are taken as written and counted through, so (0, 720, 0) spins twice about y. The start
    /// angles are the current ones, each in [0, 360).
    /// </summary>
    Unwrapped,
}

/// <summary>One coordinate axis, for tweens of a single axis.</summary>
public enum Axis { X, Y, Z }

/// <summary>A tween of a transform's position, local position or local scale, optionally of one axis only.</summary>
internal sealed class VectorTween : Tween
{
    private readonly Transform _transform;
    private readonly VectorChannel _channel;
    private readonly Vector3 _endValue;
    private readonly Axis? _axis;
    private Vector3 _start, _end;

    public VectorTween(Transform transform, VectorChannel channel, Vector3 end, float duration, Axis? axis = null)
        : base(transform, duration)
    {
        _transform = transform;
        _channel = channel;
        _endValue = end;
        _axis = axis;
        LinkTo(transform.Object);
    }

    protected override bool TargetGone => _transform.Object.IsDestroyed;

    private Vector3 Read() => _channel switch
    {
        VectorChannel.Position => _transform.Position,
        VectorChannel.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    protected override void Capture()
    {
        _start = Read();
        _end = _axis switch
        {
            Axis.X => _start with { X = _endValue.X },
            Axis.Y => _start with { Y = _endValue.Y },
            Axis.Z => _start with { Z = _endValue.Z },
            _ => _endValue,
        };
    }

    protected override void Apply(float e, int extraTurns)
    {
        var v = _start + (_end - _start) * (e + extraTurns);
        if (_axis is Axis axis)
        {
            // Only the tweened axis is written; the others stay free for whoever else moves the object.
            var now = Read();
            v = axis switch { Axis.X => now with { X = v.X }, Axis.Y => now with { Y = v.Y }, _ => now with { Z = v.Z } };
        }
        switch (_channel)
        {
            case VectorChannel.Position: _transform.Position = v; break;
            case VectorChannel.LocalPosition: _transform.LocalPosition = v; break;
            default: _transform.LocalScale = v; break;
        }
    }
}

/// <summary>A rotation tween, world or local, the shortest way (quaternions) or through the written Euler angles.</summary>
internal sealed class RotationTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly TurnMode _mode;
    private readonly Quaternion _endRotation;
    private readonly Vector3 _endAngles;
    private Quaternion _start;
    private Vector3 _startAngles;
    private float _deltaAngle;
    private Vector3 _deltaAxis;

    public RotationTween(Transform transform, bool local, Quaternion end, float duration) : base(transform, duration)
    {
        _transform = transform;
        _local = local;
        _mode = TurnMode.Shortest;
        _endRotation = Quaternion.Normalize(end);
        LinkTo(transform.Object);
    }

    public RotationTween(Transform transform, bool local, Vector3 endAngles, float duration, TurnMode mode) : base(transform, duration)
    {
        _transform = transform;
        _local = local;
        _mode = mode;
        _endAngles = endAngles;
        _endRotation = Euler.ToQuaternion(endAngles);
        LinkTo(transform.Object);
    }

    protected override bool TargetGone => _transform.Object.IsDestroyed;

    protected override void Capture()
    {
        _start = _local ? _transform.LocalRotation : _transform.Rotation;
        if (_mode == TurnMode.Unwrapped)
        {
            _startAngles = Euler.FromQuaternion(_start);
            return;
        }
        // The change from start to end, as an axis and an angle, for incremental loops.
        var d = Quaternion.Normalize(_endRotation * Quaternion.Inverse(_start));
        if (d.W < 0) d = -d;
        float w = Math.Clamp(d.W, -1f, 1f);
        _deltaAngle = 2f * MathF.Acos(w);
        var axis = new Vector3(d.X, d.Y, d.Z);
        _deltaAxis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Axes.Up;
    }

    protected override void Apply(float e, int extraTurns)
    {
        Quaternion q;
        if (_mode == TurnMode.Unwrapped)
        {
            q = Euler.ToQuaternion(_startAngles + (_endAngles - _startAngles) * (e + extraTurns));
        }
        else
        {
            q = Quaternion.Slerp(_start, _endRotation, e);
            if (extraTurns > 0) q = Quaternion.CreateFromAxisAngle(_deltaAxis, _deltaAngle * extraTurns) * q;
        }
        if (_local) _transform.LocalRotation = q;
        else _transform.Rotation = q;
    }
}

/// <summary>A tween of a named colour of a material.</summary>
internal sealed class ColorTween : Tween
{
    private readonly Material _material;
    private readonly string _property;
    private readonly Color _endValue;
    private readonly bool _alphaOnly;
    private Color _start, _end;

    public ColorTween(Material material, string property, Color end, float duration, bool alphaOnly) : base(material, duration)
    {
        _material = material;
        _property = property;
        _endValue = end;
        _alphaOnly = alphaOnly;
    }

    protected override void Capture()
    {
        _start = _material.GetColor(_property);
        _end = _alphaOnly ? _start with { A = _endValue.A } : _endValue;
    }

    protected override void Apply(float e, int extraTurns)
    {
        float u = e + extraTurns;
        var c = Color.Lerp(_start, _end, u);
        if (_alphaOnly) c = _material.GetColor(_property) with { A = c.A };
        _material.SetColor(_property, c);
    }
}

/// <summary>A tween of a plain float reached through a getter and a setter.</summary>
internal sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _endValue;
    private float _start;

    public FloatTween(object target, Func<float> get, Action<float> set, float end, float duration) : base(target, duration)
    {
        _get = get;
        _set = set;
        _endValue = end;
        if (target is SceneObject o) LinkTo(o);
        else if (target is Component c) LinkTo(c.Object);
        else if (target is Transform t) LinkTo(t.Object);
    }

    protected override bool TargetGone => Target is Component c && c.IsDestroyed;

    protected override void Capture() => _start = _get();

    protected override void Apply(float e, int extraTurns) => _set(_start + (_endValue - _start) * (e + extraTurns));
}
