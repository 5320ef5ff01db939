using Engine;

namespace FX;

/// <summary>Holds a beam along its object's forward: each frame the beam starts here and ends <c>_length</c> ahead.</summary>
public class BeamPointer : Behaviour, IUpdateCallback
{
    [Serialized] private BeamFX? _beam;
    [Serialized] private float _length = 6f;

    public void OnUpdate()
    {
        if (_beam is null || _beam.IsDestroyed)
        {
            return;
        }

        var position = Transform.Position;
        _beam.SetStart(position);
        _beam.SetEnd(position + Transform.Forward * _length);
    }
}
