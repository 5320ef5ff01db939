namespace UpdateSys;

/// <summary>Marker of everything the dispatchers can drive.</summary>
public interface IAnyUpdatable
{
}
