/*
 * Supplies the base counter with the profile's Skipits amount and the hub streams that set,
 * refresh and animate the shown number.
 */
using Data;
using Profile;
using R3;

namespace UI;

/// <summary>The Skipits counter.</summary>
public sealed class SkipitsPanel : CurrencyPanel
{
    protected override long ProfileValue => PlayerProfile.Skipits;

    protected override Observable<long> Changed => Hub.SkipitsChanged;

    protected override Observable<Unit> RefreshRequested => Hub.ForceRefreshSkipits;

    protected override Observable<long> AnimateRequested => Hub.AnimateSkipitsToProfile;
}
