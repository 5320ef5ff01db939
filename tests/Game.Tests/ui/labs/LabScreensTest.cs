using Data;
using Engine;
using Engine.Ui;
using Profile;
using R3;
using SignalsFramework;

namespace Game.Tests.Ui.Labs;

/// <summary>
/// The labs look-at scene as written for the game (the hand lab, the craft lab and the skin shop over the hands'
/// preview stage, with the hands and skins managers), its showcase switched off so that only the test drives it.
/// A new player wears DarkEnergyHand on the left and RedHand on the right and owns just those two, and has been
/// through the labs' walkthroughs (the walkthroughs' own tests clear those flags).
/// </summary>
public abstract class LabScreensTest : GameTest
{
    private readonly List<IDisposable> _subscriptions = new();

    protected LabScreensTest()
        : base("scenes/tests/labs.scene.json")
    {
        SceneObject.Find("Showcase")!.SetActive(false);
        PlayerProfile.LabTutorialPassed = true;
        PlayerProfile.CraftLabTutorialPassed = true;
    }

    protected override void Dispose(bool disposing)
    {
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    /// <summary>Every value published on <paramref name="subject"/> from now on.</summary>
    protected List<T> Record<T>(HubSubject<T> subject)
    {
        var values = new List<T>();
        _subscriptions.Add(subject.Subscribe(values.Add));
        return values;
    }

    /// <summary>Adds <paramref name="name"/> to <paramref name="order"/> whenever <paramref name="subject"/> is published from now on.</summary>
    protected void Log<T>(List<string> order, HubSubject<T> subject, string name)
        => _subscriptions.Add(subject.Subscribe(_ => order.Add(name)));

    protected static void Press(Component onButton)
    {
        var button = onButton as Button ?? onButton.SceneObject.GetComponent<Button>()!;
        Assert.True(button.SceneObject.ActiveInHierarchy && button.IsInteractable(), $"{button.Name} can be pressed");
        button.Press();
    }

    /// <summary>A button under <paramref name="scope"/> by its path.</summary>
    protected static Button ButtonAt(Component scope, string path) => scope.Transform.Find(path)!.SceneObject.GetComponent<Button>()!;

    protected static void Own(params string[] handIds)
    {
        foreach (var id in handIds)
        {
            PlayerProfile.UnlockedHandIds.Add(id);
        }
    }
}
