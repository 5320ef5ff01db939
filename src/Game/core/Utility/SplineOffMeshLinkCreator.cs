using Engine;
using Engine.Navigation;

namespace Assets._Code.Utility;

/// <summary>
/// Links two points of a spline's row of point objects for navigation: when created on a point without an
/// off-mesh link, and its parent has a child two places after it, it adds an off-mesh link from this point to
/// that child. Either way it then removes itself (it is gone at once; its callbacks run at the end of the frame).
/// </summary>
public sealed class SplineOffMeshLinkCreator : Behaviour
{
    protected override void OnCreated()
    {
        if (GetComponent<OffMeshLink>() is null && Transform.Parent is { } parent)
        {
            int target = Transform.GetSiblingIndex() + 2;
            if (target < parent.ChildCount)
            {
                var link = SceneObject.AddComponent<OffMeshLink>();
                link.StartTransform = Transform;
                link.EndTransform = parent.GetChild(target);
            }
        }

        Destroy(this);
    }
}
