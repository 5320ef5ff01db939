using UI.Screens.Stages;

namespace UI;

/// <summary>A stage of the screens look-at scene that never ends, so a result screen stays up to be looked at.</summary>
public sealed class ShowcaseHoldStage : ScreenStage
{
    public override bool ShouldBeShown => true;
}
