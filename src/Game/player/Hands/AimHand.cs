using System.Numerics;

namespace Hands;

/// <summary>A hand aimed by dragging (one <c>HandInput</c> area); it can join a beam with the other side.</summary>
public abstract class AimHand : Hand
{
    public Vector3 SyncPoint { get; set; }

    public Vector3 SyncDirection { get; set; }

    public bool IsSynchronized { get; set; }

    public abstract bool IsSyncCompatible { get; }

    public override void ResetToInitialState()
    {
        if (IsSynchronized)
        {
            EndSynchronization();
        }

        base.ResetToInitialState();
    }

    public abstract void StartAiming(Aim aim);

    public abstract void EndAiming(Aim aim);

    public abstract void TakeAim(Aim aim, float deltaTime);

    /// <summary>Control was taken away mid-aim.</summary>
    public virtual void ResetControl(Aim aim) => EndAiming(aim);

    public virtual void StartSynchronization() => IsSynchronized = true;

    public virtual void EndSynchronization() => IsSynchronized = false;

    /// <summary>The world segment the hand's beam would cover now with <paramref name="aim"/>.</summary>
    public abstract void SimulateBeam(Aim aim, out Vector3 start, out Vector3 end);
}
