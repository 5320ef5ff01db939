/*
 * Lays a roll's prizes out over a fixed list of slots and turns the player's answer into two
 * streams, GetMore and Continue. Show fills the slots and ends in the offer state, so a caller
 * with no keys to offer calls SetContinueState after Show, not before. The buttons only raise the
 * streams; closing the panel is left to whoever listens, through Hide.
 */
using Audio.Events;
using Data.ChestSystem;
using Engine;
using Engine.Ui;
using Profile;
using R3;

namespace UI.ChestSystem;

/// <summary>
/// The summary after a roll: the won prizes pop in one by one; then either an offer of more keys (for a rewarded
/// video or a Skipit) with "no thanks", or only "continue".
/// </summary>
public sealed class ShowLootUI : Behaviour
{
    [Serialized] private RewardPlacement? _getKeysPlacement;
    [Serialized] private Button? _noThanksBtn;
    [Serialized] private Button? _continueBtn;
    [Serialized] private AudioEvent? _showSound;
    [Serialized] private int _keysReward = 3;
    [Serialized] private float _showLootInterval = 0.35f;
    [Serialized] private List<LootItem?> _items = new();

    public readonly Subject<Unit> GetMore = new();
    public readonly Subject<Unit> Continue = new();

    public void Show(LootData[] loot)
    {
        // An empty roll changes nothing: the panel is not opened, and no sound plays.
        if (loot.Length == 0)
        {
            return;
        }

        SceneObject.SetActive(true);
        LootSound.Play(_showSound, this);
        // Runs over the slots, not the prizes, so slots left from a longer roll go off: with 5
        // slots and 3 prizes, slots 3 and 4 are hidden. Prizes beyond the last slot are not shown.
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i] is not { } item)
            {
                continue;
            }

            bool used = i < loot.Length;
            item.SceneObject.SetActive(used);
            if (used)
            {
                item.SetLoot(loot[i]);
                // With the default interval the slots start at 0, 0.35 and 0.7 seconds.
                item.PlayShowAnimation(i * _showLootInterval);
            }
        }

        SetGetMoreState();
    }

    public void Hide() => SceneObject.SetActive(false);

    public void SetGetMoreState()
    {
        _getKeysPlacement?.Show();
        _noThanksBtn?.SceneObject.SetActive(true);
        _continueBtn?.SceneObject.SetActive(false);
    }

    public void SetContinueState()
    {
        _getKeysPlacement?.Hide();
        _noThanksBtn?.SceneObject.SetActive(false);
        _continueBtn?.SceneObject.SetActive(true);
    }

    protected override void OnCreated()
    {
        _getKeysPlacement?.ReceiveReward.Subscribe(_ =>
        {
            // The keys are added before GetMore is raised, so its listeners already see the new
            // count.
            PlayerProfile.Keys += _keysReward;
            GetMore.OnNext(Unit.Default);
        }).AddTo(this);
        _noThanksBtn?.OnClick.Subscribe(_ => Continue.OnNext(Unit.Default)).AddTo(this);
        _continueBtn?.OnClick.Subscribe(_ => Continue.OnNext(Unit.Default)).AddTo(this);
    }
}
