using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>Which vector of a transform a tween drives.</summary>
internal enum TransformChannel { Position, LocalPosition, LocalScale }

/// <summary>Moves or scales a transform, all three axes or one (the others stay free for other tweens).</summary>
internal sealed class TransformVectorTween : Tween
{
    private readonly Transform _t;
    private readonly TransformChannel _channel;
    private readonly int _axis; // −1: all three
    private readonly Vector3 _end;
    private Vector3 _start;

    public TransformVectorTween(Transform t, TransformChannel channel, int axis, Vector3 end, float duration) : base(t, duration)
    {
        _t = t;
        _channel = channel;
        _axis = axis;
        _end = end;
    }

    private Vector3 Read() => _channel switch
    {
        TransformChannel.Position => _t.Position,
        TransformChannel.LocalPosition => _t.LocalPosition,
        _ => _t.LocalScale,
    };

    private void Write(Vector3 v)
    {
        switch (_channel)
        {
            case TransformChannel.Position: _t.Position = v; break;
            case TransformChannel.LocalPosition: _t.LocalPosition = v; break;
            default: _t.LocalScale = v; break;
        }
    }

    private protected override void OnStart() => _start = Read();

    private protected override void Evaluate(float eased, float linear, int cycle)
    {
        float s = cycle + eased;
        var v = s == 1f ? _end : _start + (_end - _start) * s;
        if (_axis >= 0)
        {
            var cur = Read();
            if (_axis == 0) cur.X = v.X; else if (_axis == 1) cur.Y = v.Y; else cur.Z = v.Z;
            v = cur;
        }
        Write(v);
    }
}

/// <summary>Turns a transform to Euler angles, each axis the shortest way from where it starts.</summary>
internal sealed class EulerTween : Tween
{
    private readonly Transform _t;
    private readonly bool _local;
    private readonly Vector3 _endAngles;
    private Vector3 _start, _end;

    public EulerTween(Transform t, bool local, Vector3 endAngles, float duration) : base(t, duration)
    {
        _t = t;
        _local = local;
        _endAngles = endAngles;
    }

    private protected override void OnStart()
    {
        _start = _local ? _t.LocalEulerAngles : _t.EulerAngles;
        _end = Euler.ShortestTarget(_start, _endAngles);
    }

    private protected override void Evaluate(float eased, float linear, int cycle)
    {
        float s = cycle + eased;
        var q = Euler.ToQuaternion(s == 1f ? _end : _start + (_end - _start) * s);
        if (_local) _t.LocalRotation = q; else _t.Rotation = q;
    }
}

/// <summary>Turns a transform by Euler angles about its own axes, beyond a full turn if asked.</summary>
internal sealed class RotateByTween : Tween
{
    private readonly Transform _t;
    private readonly Vector3 _amount;
    private readonly Quaternion _step;
    private Quaternion _start, _base;
    private int _baseCycle;

    public RotateByTween(Transform t, Vector3 amount, float duration) : base(t, duration)
    {
        _t = t;
        _amount = amount;
        _step = Euler.ToQuaternion(amount);
    }

    private protected override void OnStart()
    {
        _start = _base = _t.LocalRotation;
        _baseCycle = 0;
    }

    private protected override void Evaluate(float eased, float linear, int cycle)
    {
        // each incremental loop starts from the end of the last; composing whole steps keeps any amount exact
        if (cycle < _baseCycle) { _base = _start; _baseCycle = 0; }
        while (_baseCycle < cycle) { _base = Quaternion.Normalize(_base * _step); _baseCycle++; }
        _t.LocalRotation = _base * Euler.ToQuaternion(_amount * eased);
    }
}

/// <summary>Moves a transform to a world point along hops that rise <c>power</c> above the straight path.</summary>
internal sealed class JumpTween : Tween
{
    private readonly Transform _t;
    private readonly Vector3 _end;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _start;

    public JumpTween(Transform t, Vector3 end, float power, int jumps, float duration) : base(t, duration)
    {
        _t = t;
        _end = end;
        _power = power;
        _jumps = jumps;
    }

    private protected override void OnStart() => _start = _t.Position;

    private protected override void Evaluate(float eased, float linear, int cycle)
    {
        float s = cycle + eased;
        var p = s == 1f ? _end : _start + (_end - _start) * s;
        // the hops follow the clock, the path follows the ease: each hop is a parabola peaking halfway
        float h = linear * _jumps;
        float f = h - MathF.Floor(h);
        p.Y += _power * 4f * f * (1f - f);
        _t.Position = p;
    }
}
