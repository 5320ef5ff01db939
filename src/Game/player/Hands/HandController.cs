using System.Numerics;
using Data.Skins;
using Engine;

namespace Hands;

/// <summary>
/// One hand kind on one side of the player: turns the touch input of its scheme into calls on its hand. The hands
/// controller keeps exactly the selected hand's controller of each side active; the beam synchronisation reaches
/// the active pair through <see cref="ISyncHandController"/>.
/// </summary>
public abstract class HandController : Behaviour, ISyncHandController
{
    [Serialized] private SkinConfigList? _skinList;

    /// <summary>The skins of this hand; null when the hand has none.</summary>
    public SkinConfigList? SkinList => _skinList;

    public bool HasSkins => _skinList is not null;

    /// <summary>The id of the hand kind (its hand configuration's id).</summary>
    public abstract string? HandId { get; }

    public abstract bool IsSyncCompatible { get; }

    public abstract bool IsWorking { get; }

    public abstract void SetHandSkin(HandSkinConfig? config);

    /// <summary>Accept (true) or stop accepting (false) input; does nothing when the state is unchanged.</summary>
    public abstract void ToggleControl(bool state);

    /// <summary>Puts the hand and its aim back to rest.</summary>
    public abstract void ResetAim();

    public abstract void StartSynchronization();

    public abstract void EndSynchronization();

    public abstract void SimulateBeam(out Vector3 start, out Vector3 end);

    public abstract void SetSyncPoint(Vector3 point);

    public abstract void SetSyncDir(Vector3 direction);

    /// <summary>The shared aim (and its drag sensitivity) used while the override input is held.</summary>
    public abstract void SetOverrideAim(Aim? aim, Vector2 sensitivity);

    /// <summary>Dresses the hand in the skin of this id from its skin list.</summary>
    public void SetHandSkin(string? id) => SetHandSkin(_skinList?.GetById(id) as HandSkinConfig);
}
