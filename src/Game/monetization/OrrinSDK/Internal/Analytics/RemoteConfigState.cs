namespace Veskel.OrrinSDK.Internal.Analytics;

/// <summary>Where the remote-configuration start-up of a run stands.</summary>
public enum RemoteConfigState
{
    /// <summary>Not started, switched off, or stopped by a failure.</summary>
    Idle,
    CheckingDependencies,
    RegisteringDefaults,
    Fetching,

    /// <summary>The values are in <see cref="global::RemoteConfigValues"/> and the notification has run.</summary>
    ValuesReceived,
}
