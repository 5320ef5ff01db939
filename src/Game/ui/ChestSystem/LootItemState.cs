/// <summary>How a roulette or summary tile looks: plain, lit while the roll passes it, or won.</summary>
public enum LootItemState
{
    Default = 0,
    Highlighted = 1,
    Selected = 2,
}
