namespace UpdateSys;

/// <summary>Called once a frame by the update pass.</summary>
public interface IUpdatable : IAnyUpdatable
{
    void OnSystemUpdate(float deltaTime);
}
