using System.Numerics;

namespace Hands;

/// <summary>
/// What the beam synchronisation needs of a side's hand controller: whether it is in use and can join a beam, the
/// segment its beam covers now, and the calls that hand it the meeting point and joint direction.
/// </summary>
public interface ISyncHandController
{
    /// <summary>The hand is in use now (aiming or holding).</summary>
    bool IsWorking { get; }

    /// <summary>The hand can join a beam with the other side.</summary>
    bool IsSyncCompatible { get; }

    /// <summary>The world segment the hand's beam would cover now.</summary>
    void SimulateBeam(out Vector3 start, out Vector3 end);

    void SetSyncPoint(Vector3 point);

    void SetSyncDir(Vector3 direction);

    void StartSynchronization();

    void EndSynchronization();
}
