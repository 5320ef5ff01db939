/*
 * Binds the base counter to the profile's soft currency and to the hub streams for changes, forced
 * refreshes and count-up animations of that amount.
 */
using Data;
using Profile;
using R3;

namespace UI;

/// <summary>The soft-currency (coins) counter.</summary>
public sealed class SoftCurrencyPanel : CurrencyPanel
{
    protected override long ProfileValue => PlayerProfile.SoftCurrency;

    protected override Observable<long> Changed => Hub.SoftCurrencyChanged;

    protected override Observable<Unit> RefreshRequested => Hub.ForceRefreshSoftCurrency;

    protected override Observable<long> AnimateRequested => Hub.AnimateSoftCurrencyToProfile;
}
