namespace UpdateSys;

/// <summary>Called once a frame right after every <see cref="IUpdatable"/> of the frame.</summary>
public interface ISecondUpdatable : IAnyUpdatable
{
    void OnSystemSecondUpdate(float deltaTime);
}
