using Fipple.Engine.Objects;

/// <summary>Moves its object in front of the siblings that carry the same component each time it is
/// shown, so that of the pages open at once the one opened last is the one seen and clicked.</summary>
public class RaiseOnShow : Component
{
    protected override void OnEnable()
    {
        var parent = GameObject.Transform.Parent;
        if (parent == null) return;
        int front = -1;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i).GameObject;
            if (sibling != GameObject && sibling.GetComponent<RaiseOnShow>() != null) front = i;
        }
        if (front > GameObject.Transform.GetSiblingIndex()) GameObject.Transform.SetSiblingIndex(front);
    }
}
