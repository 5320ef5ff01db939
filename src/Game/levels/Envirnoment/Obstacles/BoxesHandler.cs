using Data;
using Engine;
using R3;

namespace Envirnoment.Obstacles;

/// <summary>
/// Keeps the world's crates and, when the player revives, switches off every key crate: a key crate does not
/// survive a revive.
/// </summary>
public sealed class BoxesHandler : Behaviour
{
    private static readonly SceneInstance<BoxesHandler> s_instance = new();

    private readonly HashSet<Box> _allBoxes = [];
    private readonly List<Box> _walk = [];

    public static BoxesHandler? Instance => s_instance.Value;

    public int Count => _allBoxes.Count;

    public void Track(Box box) => _allBoxes.Add(box);

    public void StopTracking(Box box) => _allBoxes.Remove(box);

    protected override void OnCreated()
    {
        if (s_instance.Claim(this))
        {
            Hub.RevivePlayer.Subscribe(_ => HideKeyBoxes()).AddTo(this);
        }
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    private void HideKeyBoxes()
    {
        _walk.AddRange(_allBoxes);
        foreach (var box in _walk)
        {
            if (box is { IsDestroyed: false, DropKey: true })
            {
                box.SceneObject.SetActive(false);
            }
        }

        _walk.Clear();
    }
}
