/// <summary>The state of a tile in the skin, pet and hand lists.</summary>
public enum UIItemState
{
    Selected = 0,
    Available = 1,
    AvailableForAd = 2,
    AvailableForSkipit = 3,
    Locked = 4,
}
