using System.Collections;
using Engine;

namespace Tutorials;

/// <summary>What the tutorials wait for before they start: five ends of frame, so the screen they guide has laid itself out.</summary>
public static class TutorialWait
{
    public const int LayoutFrames = 5;

    public static IEnumerator ForLayout()
    {
        for (int i = 0; i < LayoutFrames; i++)
        {
            yield return WaitEndOfFrame.Instance;
        }
    }
}
