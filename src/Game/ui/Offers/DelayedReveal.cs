using System.Collections;
using Engine;
using Engine.Ui;

namespace UI;

/// <summary>The routine of a button that appears after a delay: hidden at once, shown when the wait is over.</summary>
public static class DelayedReveal
{
    /// <summary>Hides <paramref name="button"/> and, while <paramref name="owner"/> is active, shows it after <paramref name="wait"/>.</summary>
    public static Routine? Start(Behaviour owner, Button? button, WaitSeconds? wait)
    {
        if (button is null)
        {
            return null;
        }

        button.SceneObject.SetActive(false);
        return owner.IsActiveAndEnabled ? owner.StartRoutine(Reveal(button, wait)) : null;
    }

    private static IEnumerator Reveal(Button button, WaitSeconds? wait)
    {
        yield return wait;
        if (!button.IsDestroyed)
        {
            button.SceneObject.SetActive(true);
        }
    }
}
