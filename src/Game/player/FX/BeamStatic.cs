/*
 * Draws a self-contained beam whose pieces live only between OnEnabled and OnDisabled. SpawnBeam
 * instantiates the templates and keeps the line renderer in a field, which OnFixedUpdate then uses
 * as its sign that a beam exists. Each fixed step recomputes both end points from the current
 * transform, so the beam follows its object, and then places the pieces and fits the texture.
 * OnDisabled destroys the pieces and clears the fields, ready for another build.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Particles;

/// <summary>
/// A beam that needs no owner: while enabled it builds its own line (and optional start and end pieces) from
/// templates, shoots it along its forward each fixed step, stopping at the first thing it hits, and scrolls the
/// line's texture along it.
/// </summary>
public class BeamStatic : Behaviour, IFixedUpdateCallback
{
    private const int AllLayers = ~0;

    [Serialized] private SceneObject? _beamLineRendererPrefab;
    [Serialized] private SceneObject? _beamStartPrefab;
    [Serialized] private SceneObject? _beamEndPrefab;

    // Beam options
    [Serialized] private bool alwaysOn = true;
    [Serialized] private bool beamCollides = true;
    [Serialized] private float beamLength = 100f;
    [Serialized] private float beamEndOffset;
    [Serialized] private float textureScrollSpeed;
    [Serialized] private float textureLengthScale = 1f;

    private SceneObject? beamStart;
    private SceneObject? beamEnd;
    private SceneObject? beam;
    private LineRenderer? line;

    public LineRenderer? Line => line;

    public SceneObject? BeamStart => beamStart;

    public SceneObject? BeamEnd => beamEnd;

    public void OnFixedUpdate()
    {
        if (line is null || line.IsDestroyed)
        {
            return;
        }

        var start = Transform.Position;
        var forward = Transform.Forward;
        var end = start + forward * beamLength;
        // The ray has no length limit, so beamLength counts only when nothing is hit or
        // beamCollides is off.
        if (beamCollides && Physics.Raycast(start, forward, out var hit, float.PositiveInfinity, AllLayers))
        {
            // Pulled back along the beam: a hit 10 units away with an offset of 0.5 ends the beam
            // at 9.5.
            end = hit.Point - forward * beamEndOffset;
        }

        line.SetPosition(0, start);
        line.SetPosition(1, end);
        if (beamStart is not null)
        {
            beamStart.Transform.Position = start;
            beamStart.Transform.LookAt(end);
        }

        if (beamEnd is not null)
        {
            beamEnd.Transform.Position = end;
            beamEnd.Transform.LookAt(start);
        }

        var material = line.Material;
        var distance = Vector3.Distance(start, end);
        // Tiling follows the length so the pattern does not stretch: 20 units at a
        // textureLengthScale of 4 give 5 repeats.
        material.MainTextureScale = new Vector2(distance / textureLengthScale, 1f);
        var offset = material.MainTextureOffset;
        offset.X -= Time.DeltaTime * textureScrollSpeed;
        material.MainTextureOffset = offset;
    }

    protected override void OnEnabled()
    {
        if (alwaysOn)
        {
            SpawnBeam();
        }
    }

    protected override void OnDisabled()
    {
        DestroyIfAlive(beamStart);
        DestroyIfAlive(beamEnd);
        DestroyIfAlive(beam);
        // With the fields cleared, a later enable starts from nothing, even if a template has been
        // removed since.
        beamStart = null;
        beamEnd = null;
        beam = null;
        line = null;
    }

    private void SpawnBeam()
    {
        if (_beamLineRendererPrefab is null)
        {
            Log.Warning($"{SceneObject.Name}: add a line template (a line renderer object) to the static beam", this);
            return;
        }

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (_beamStartPrefab is not null)
        {
            // The start and end pieces get no parent here, so OnFixedUpdate has to move them and
            // OnDisabled has to destroy them.
            beamStart = SceneObject.Instantiate(_beamStartPrefab, position, rotation);
        }

        if (_beamEndPrefab is not null)
        {
            beamEnd = SceneObject.Instantiate(_beamEndPrefab, position, rotation);
        }

        beam = SceneObject.Instantiate(_beamLineRendererPrefab, position, rotation, Transform);
        line = beam.GetComponent<LineRenderer>();
        if (line is not null)
        {
            // The line is a child of this object but is given world positions, so local space
            // would apply the transform twice.
            line.UseWorldSpace = true;
            line.PositionCount = 2;
        }
    }

    private static void DestroyIfAlive(SceneObject? obj)
    {
        if (obj is not null && !obj.IsDestroyed)
        {
            Destroy(obj);
        }
    }
}
