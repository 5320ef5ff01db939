using Engine;
using Engine.Ui;

namespace UI;

/// <summary>A sprite for screens at least as wide, relative to their height, as <see cref="AspectRatio"/>.</summary>
[DataRecord]
public struct SpriteVariant
{
    /// <summary>Width divided by height.</summary>
    public float AspectRatio;

    public Sprite? Sprite;
}
