using Services.Analytics;
using Settings;

namespace Veskel.OrrinSDK.Internal.Analytics;

/// <summary>The remote configuration as the game's own values read it, once the values have been received.</summary>
internal sealed class RemoteConfigSource(IRemoteConfig remoteConfig) : IRemoteConfigSource
{
    public long GetLong(string key) => remoteConfig.GetValue(key).LongValue;

    public AdRuleValues AdRules => new(
        global::RemoteConfigValues.int_grace_level,
        global::RemoteConfigValues.int_grace_time,
        global::RemoteConfigValues.cooldown_after_RVs,
        global::RemoteConfigValues.cooldown_between_INTs,
        global::RemoteConfigValues.show_int_if_fail);
}
