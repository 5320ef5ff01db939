namespace Levels;

/// <summary>
/// What the level flow asks of the pre-level offer to merge a craft hand: whether it should be shown, showing it
/// with a continuation run when it closes, and hiding it when a level starts loading. The offer popup of the
/// screens implements it.
/// </summary>
public interface IMergeHandOffer
{
    bool IsActive { get; }

    bool ShoudBeShow();

    void Show(Action callback);

    void Hide();
}
