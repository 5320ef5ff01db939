/*
 * OnCreated prepares the line for two world-space points, and OnUpdate copies the current
 * transform positions into them, so either end may move or be replaced while running.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace FX;

/// <summary>A two-point line held between a start transform (with an offset) and an end transform.</summary>
public class RopeLine : Behaviour, IUpdateCallback
{
    [Serialized] private LineRenderer? _line;
    [Serialized] private Transform? _start;
    [Serialized] private Vector3 _startOffset;
    [Serialized] private Transform? _end;

    public Transform? Start
    {
        get => _start;
        set => _start = value;
    }

    public Transform? End
    {
        get => _end;
        set => _end = value;
    }

    public void OnUpdate()
    {
        if (_line is null)
        {
            return;
        }

        // Each end is handled alone: without a transform, its point keeps the position it last
        // had.
        if (_start is not null)
        {
            // The offset is added along world axes, so turning the start transform does not swing
            // it around.
            _line.SetPosition(0, _start.Position + _startOffset);
        }

        if (_end is not null)
        {
            _line.SetPosition(1, _end.Position);
        }
    }

    protected override void OnCreated()
    {
        _line ??= GetComponent<LineRenderer>();
        if (_line is not null)
        {
            _line.UseWorldSpace = true;
            _line.PositionCount = 2;
        }
    }
}
