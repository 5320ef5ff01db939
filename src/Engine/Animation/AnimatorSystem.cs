namespace Engine.Animation;

/// <summary>Runs every enabled animator once a frame, after the update callbacks and routines.</summary>
internal sealed class AnimatorSystem : IEngineSystem, IDisposable
{
    /// <summary>Where animation runs among the after-update hooks (tweens come later).</summary>
    public const int HookOrder = 0;

    private readonly List<Animator> _animators = new();
    private Animator[] _walk = new Animator[16];
    private IDisposable? _hook;

    public int Count => _animators.Count;

    public void Attach(EngineRuntime runtime) => _hook = runtime.Loop.AddHook(LoopPhase.AfterUpdate, HookOrder, Tick);

    public void Add(Animator animator) => _animators.Add(animator);

    public void Remove(Animator animator) => _animators.Remove(animator);

    public void Dispose() => _hook?.Dispose();

    private void Tick()
    {
        // Walk a copy: events may enable, disable or destroy animators.
        int n = _animators.Count;
        if (_walk.Length < n)
        {
            _walk = new Animator[Math.Max(n, _walk.Length * 2)];
        }

        _animators.CopyTo(_walk);
        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var a = _walk[i];
            _walk[i] = null!;
            if (!a.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                a.Evaluate(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
            }
            catch (Exception ex)
            {
                Log.Exception($"[Animator] '{a.Name}' failed", ex, a);
            }
        }
    }
}
