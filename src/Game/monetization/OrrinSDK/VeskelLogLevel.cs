namespace Veskel.OrrinSDK;

/// <summary>How much the publisher layer's logger writes outside a device build.</summary>
public enum VeskelLogLevel
{
    ERROR = 0,
    WARNING = 1,
    DEBUG = 2,
}
