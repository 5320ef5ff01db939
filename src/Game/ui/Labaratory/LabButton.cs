/*
 * Shows or hides the lab button's badge by asking HandsManager for new hands, once at start and
 * again after each hub signal about hands changing, unlocking, merging or locking.
 */
using Data;
using Data.Hands;
using Engine;
using R3;
using SignalsFramework;

namespace UI.Labaratory;

/// <summary>The lobby's lab button: its badge shows while some hand carries the new mark.</summary>
public class LabButton : Behaviour
{
    [Serialized] private Indication? _indication;

    public void ReviseState() => _indication?.ToggleIndication(HandsManager.HasNewHands());

    protected override void OnStarted()
    {
        Hub.LeftHandChanged.Subscribe(_ => ReviseState()).AddTo(this);
        Hub.RightHandChanged.Subscribe(_ => ReviseState()).AddTo(this);
        Hub.HandUnlocked.Subscribe(_ => ReviseState()).AddTo(this);
        Hub.HandMerged.Subscribe(_ => ReviseState()).AddTo(this);
        Hub.MergedHandsLocked.Subscribe(_ => ReviseState()).AddTo(this);
        // Gives the badge its first state without waiting for a signal.
        ReviseState();
    }
}
