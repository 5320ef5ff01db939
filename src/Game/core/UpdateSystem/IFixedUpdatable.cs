namespace UpdateSys;

/// <summary>Called at every fixed (physics) step.</summary>
public interface IFixedUpdatable : IAnyUpdatable
{
    void OnSystemFixedUpdate(float deltaTime);
}
