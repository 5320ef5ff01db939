namespace UpdateSys;

/// <summary>Declared for completeness; no dispatcher drives it.</summary>
public interface ISecondFixedUpdatable
{
    void OnSystemSecondFixedUpdate(float deltaTime);
}
