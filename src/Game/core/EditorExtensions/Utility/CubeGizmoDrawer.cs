using Engine;

namespace EditorExtensions.Utility;

/// <summary>Draws a cube outline while authoring; nothing at run time.</summary>
public sealed class CubeGizmoDrawer : Behaviour
{
}
