using Data.Skins;
using Engine;
using Engine.Data;
using Skins;

namespace Data.ChestSystem;

/// <summary>
/// A chest: whether it can still give something, and one draw of its prize. Opening gives nothing by itself; the
/// chest screens hand out the prize, and only open a chest whose <see cref="CanBeOpened"/> is true. A chest with no
/// candidate left refuses to open rather than draw from nothing.
/// </summary>
public abstract class ChestConfig : DataAsset
{
    /// <summary>Where the chest draws; the engine's shared generator unless a test sets another.</summary>
    public IRandomDraws Random { get; set; } = EngineRandomDraws.Instance;

    public abstract bool CanBeOpened();

    /// <summary>Draws the prize. Throws <see cref="InvalidOperationException"/> when the chest has nothing to give.</summary>
    public abstract LootData Open();

    private protected InvalidOperationException NothingToGive(string what)
        => new($"{AssetPath}: the chest has {what} to give; check CanBeOpened before opening it.");
}
