using Engine;

namespace UI;

/// <summary>
/// Drives the results test scene: shows its panels one at a time, as authored, each for <c>_framesPerItem</c>
/// frames, starting with <c>_firstItem</c>, so that a screenshot taken after a chosen number of frames shows a
/// chosen panel. Panels are switched on and off only; nothing is played and nothing is written to the profile.
/// </summary>
public sealed class ResultsShowcase : Behaviour, IUpdateCallback
{
    [Serialized] private List<SceneObject?> _items = new();
    [Serialized] private int _framesPerItem = 60;
    [Serialized] private int _firstItem;

    private int _frames;
    private int _current = -1;

    public int Current => _current;

    void IUpdateCallback.OnUpdate()
    {
        if (_items.Count == 0)
        {
            return;
        }

        int index = (Math.Clamp(_firstItem, 0, _items.Count - 1) + _frames / Math.Max(1, _framesPerItem)) % _items.Count;
        _frames++;
        if (index != _current)
        {
            Select(index);
        }
    }

    protected override void OnStarted()
    {
        if (_items.Count > 0)
        {
            Select(Math.Clamp(_firstItem, 0, _items.Count - 1));
        }
    }

    private void Select(int index)
    {
        _current = index;
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i] is { IsDestroyed: false } item)
            {
                item.SetActive(i == index);
            }
        }
    }
}
