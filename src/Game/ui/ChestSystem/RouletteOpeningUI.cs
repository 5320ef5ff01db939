using System.Collections;
using Data;
using Data.ChestSystem;
using Engine;
using Audio.Events;
using Engine.Ui;
using Profile;
using R3;

namespace UI.ChestSystem;

/// <summary>
/// The roulette: every prize of the offer's list is laid face up on a tile when the list is chosen, and each key
/// rolls a light round the ring of tiles to the next prize of the queue, which is won.
/// </summary>
public sealed class RouletteOpeningUI : Behaviour
{
    [Serialized] private Button? _rollButton;
    [Serialized] private ChestSystemConfig? _chestSystemConfig;

    /// <summary>The tiles in their ring order.</summary>
    [Serialized] private List<LootItem?> _items = new();

    // Roll animation.
    [Serialized] private int _blankLoops = 2;
    [Serialized] private float _rollSpeed = 20f;
    [Serialized] private float _endDelay = 1.5f;
    [Serialized] private AudioEvent? _runSound;
    [Serialized] private AudioEvent? _pickSound;

    /// <summary>The prizes won by one roll, in order.</summary>
    public readonly Subject<LootData[]> RollEnd = new();

    private readonly List<ChestConfig> _chestList = new();
    private readonly List<LootItem> _buffer = new();
    private readonly List<LootItem> _openningQueue = new();
    private readonly List<LootData> _openedLoot = new();
    private readonly List<LootItem> _availableItems = new();
    private int _lootQueueIndex;
    private Routine? _roll;

    /// <summary>Where the tiles are drawn for the prizes; the engine's shared generator unless a test sets another.</summary>
    public IRandomDraws Random { get; set; } = EngineRandomDraws.Instance;

    /// <summary>The tiles that hold a prize, in the order the chests were opened.</summary>
    public IReadOnlyList<LootItem> Queue => _openningQueue;

    /// <summary>The chest lists the roulette opens from.</summary>
    public ChestSystemConfig? ChestSystemConfig => _chestSystemConfig;

    public int LootQueueIndex => _lootQueueIndex;

    public bool IsRolling => _roll is { IsDone: false };

    /// <summary>At least two queued prizes are still to be won.</summary>
    public bool HasChests => _lootQueueIndex < _openningQueue.Count - 1;

    public void ChooseChestList(int offersCount)
    {
        _chestList.Clear();
        _chestList.AddRange(ChestOpening.ChooseList(_chestSystemConfig, offersCount));
        SetupQueue();
        foreach (var item in _items)
        {
            item?.SetState(LootItemState.Default);
        }
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        _rollButton?.SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void OnCreated()
    {
        _rollButton?.OnClick.Subscribe(_ => OnRoll()).AddTo(this);
    }

    /// <summary>
    /// Opens every chest of the list at once and lays each prize on a tile drawn from those still free; a list
    /// longer than the ring stops when no tile is left, and tiles left without a prize are not shown.
    /// </summary>
    private void SetupQueue()
    {
        _openningQueue.Clear();
        _buffer.Clear();
        _availableItems.Clear();
        foreach (var item in _items)
        {
            if (item is null)
            {
                continue;
            }

            item.ClearLoot();
            _buffer.Add(item);
            _availableItems.Add(item);
        }

        if (_chestSystemConfig is not null)
        {
            foreach (var chest in _chestList)
            {
                if (_buffer.Count == 0)
                {
                    break;
                }

                var loot = ChestOpening.Open(_chestSystemConfig, chest);
                int drawn = Math.Clamp(Random.Range(0, _buffer.Count), 0, _buffer.Count - 1);
                var tile = _buffer[drawn];
                _buffer.RemoveAt(drawn);
                tile.SetLoot(loot);
                _openningQueue.Add(tile);
            }
        }

        foreach (var blank in _buffer)
        {
            _availableItems.Remove(blank);
            blank.SceneObject.SetActive(false);
        }

        foreach (var tile in _openningQueue)
        {
            tile.SceneObject.SetActive(true);
        }

        _lootQueueIndex = 0;
    }

    private void OnRoll()
    {
        if (IsRolling || !IsActiveAndEnabled)
        {
            return;
        }

        _roll = StartRoutine(Roll());
    }

    private IEnumerator Roll()
    {
        Play(_runSound);
        _rollButton?.SceneObject.SetActive(false);
        int openings = PlayerProfile.Keys;
        _openedLoot.Clear();
        while (_lootQueueIndex < _openningQueue.Count && openings > 0)
        {
            var target = _openningQueue[_lootQueueIndex];
            yield return StartRoutine(RollTo(target));
            Play(_pickSound);
            PlayerProfile.Keys--;
            _openedLoot.Add(target.Loot);
            ChestOpening.Apply(target.Loot);
            _lootQueueIndex++;
            openings--;
        }

        yield return new WaitSeconds(_endDelay);
        RollEnd.OnNext(_openedLoot.ToArray());
    }

    private IEnumerator RollTo(LootItem target)
    {
        if (_availableItems.Count <= 1)
        {
            _availableItems.Remove(target);
            target.SetState(LootItemState.Selected);
            yield break;
        }

        var step = new WaitSeconds(1f / Math.Max(_rollSpeed, 0.001f));
        for (int i = StartIndex(); i < _availableItems.Count; i++)
        {
            yield return Highlight(_availableItems[i], step);
        }

        for (int loop = 1; loop < _blankLoops; loop++)
        {
            for (int i = 0; i < _availableItems.Count; i++)
            {
                yield return Highlight(_availableItems[i], step);
            }
        }

        for (int i = 0; i < _availableItems.Count && _availableItems[i] != target; i++)
        {
            yield return Highlight(_availableItems[i], step);
        }

        target.SetState(LootItemState.Selected);
        target.PlaySelectionAnimation();
        _availableItems.Remove(target);
    }

    private Routine Highlight(LootItem tile, WaitSeconds step) => StartRoutine(HighlightFor(tile, step));

    private static IEnumerator HighlightFor(LootItem tile, WaitSeconds step)
    {
        tile.SetState(LootItemState.Highlighted);
        yield return step;
        tile.SetState(LootItemState.Default);
    }

    /// <summary>The first entry rolls from the first tile; later ones from the tile after the last one won.</summary>
    private int StartIndex()
    {
        if (_lootQueueIndex == 0 || _items.Count == 0)
        {
            return 0;
        }

        int last = _items.IndexOf(_openningQueue[_lootQueueIndex - 1]);
        for (int k = 1; k <= _items.Count; k++)
        {
            var candidate = _items[(last + k) % _items.Count];
            int index = candidate is null ? -1 : _availableItems.IndexOf(candidate);
            if (index >= 0)
            {
                return index;
            }
        }

        return 0;
    }

    private void Play(AudioEvent? sound) => LootSound.Play(sound, this);
}
