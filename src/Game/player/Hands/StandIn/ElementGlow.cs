using Data;
using Engine;
using Engine.Rendering;
using Utility.RenderUtils;

namespace Hands.StandIn;

/// <summary>The glowing parts of a hand model (palm, bracer gem), lit in the colour of the hand's element.</summary>
public sealed class ElementGlow : Behaviour
{
    [Serialized] private List<Renderer> _renderers = new();

    public void SetElement(Symbol? element)
    {
        var (light, _) = ElementColors.For(element?.Id);
        foreach (var renderer in _renderers)
        {
            if (renderer is not null)
            {
                MaterialBlockLookup.SetColor(renderer, Shader.ColorId, light);
            }
        }
    }

    /// <summary>Lights every glow under <paramref name="hand"/> for the element.</summary>
    public static void LightUp(Component hand, Symbol? element)
    {
        foreach (var glow in hand.SceneObject.GetComponentsInChildren<ElementGlow>(includeInactive: true))
        {
            glow.SetElement(element);
        }
    }
}
