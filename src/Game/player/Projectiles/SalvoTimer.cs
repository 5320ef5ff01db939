namespace Projectiles;

/// <summary>When the shots of a salvo are due: the first after a delay, then one every interval until all are out.</summary>
public struct SalvoTimer
{
    private float _timer;
    private int _left;

    public readonly bool IsRunning => _left > 0;

    public void Start(float delay, int count)
    {
        _timer = delay;
        _left = count;
    }

    public void Stop() => _left = 0;

    /// <summary>Advances the clock; true when a shot is due in this step.</summary>
    public bool Step(float deltaTime, float interval)
    {
        if (_left <= 0)
        {
            return false;
        }

        if (_timer > 0f)
        {
            _timer -= deltaTime;
            return false;
        }

        _left--;
        _timer = interval;
        return true;
    }
}
