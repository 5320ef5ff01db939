namespace Engine;

/// <summary>Called once a frame, after the fixed steps, while the behaviour is enabled and started.</summary>
public interface IUpdateCallback
{
    void OnUpdate();
}

/// <summary>Called at every fixed step (see <see cref="Time.FixedDeltaTime"/>), before physics steps.</summary>
public interface IFixedUpdateCallback
{
    void OnFixedUpdate();
}

/// <summary>Called once a frame after every update callback and routine.</summary>
public interface ILateUpdateCallback
{
    void OnLateUpdate();
}

/// <summary>Receives the application's focus changes while the behaviour is enabled.</summary>
public interface IApplicationFocusHandler
{
    void OnApplicationFocus(bool hasFocus);
}

/// <summary>Receives the application's pause (minimise) changes while the behaviour is enabled.</summary>
public interface IApplicationPauseHandler
{
    void OnApplicationPause(bool paused);
}

/// <summary>Told once when the application quits, while the behaviour is enabled.</summary>
public interface IApplicationQuitHandler
{
    void OnApplicationQuit();
}
