namespace UI.Screens;

/// <summary>
/// What the lobby asks of the craft lab's first-time introduction: whether it can be shown now, playing it and
/// hiding it. The craft-lab tutorial implements it.
/// </summary>
public interface ICraftLabIntroduction
{
    bool CanBeShown { get; }

    void Play();

    void Hide();
}
