namespace UpdateSys;

/// <summary>Called once a frame after all per-frame callbacks.</summary>
public interface ILateUpdatable : IAnyUpdatable
{
    void OnSystemLateUpdate(float deltaTime);
}
