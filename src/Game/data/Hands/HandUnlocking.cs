using Profile;
using SignalsFramework;

namespace Data.Hands;

/// <summary>
/// Unlocking a hand for the features and the debug options: the hands manager's rule, applied to the profile. A hand
/// already unlocked is left alone; otherwise it joins the unlocked set, becomes new unless it is selected on either
/// side, and <see cref="Hub.HandUnlocked"/> is published.
/// </summary>
internal static class HandUnlocking
{
    public static bool IsUnlocked(string? id) => id is not null && PlayerProfile.UnlockedHandIds.Contains(id);

    public static void Unlock(string? id)
    {
        if (id is null || !PlayerProfile.UnlockedHandIds.Add(id))
        {
            return;
        }

        if (!string.Equals(id, PlayerProfile.SelectedLeftHandId, StringComparison.Ordinal)
            && !string.Equals(id, PlayerProfile.SelectedRightHandId, StringComparison.Ordinal))
        {
            PlayerProfile.NewHandsIds.Add(id);
        }

        Hub.HandUnlocked.Fire(id);
    }
}
