using Engine.Data;

namespace Engine.Testing;

/// <summary>Sets designer-set fields the way authored data does, by their names in the data.</summary>
public static class Designer
{
    /// <summary>Sets <paramref name="field"/> of <paramref name="target"/>; throws when it is no designer-set field.</summary>
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        var member = DataMembers.Find(target.GetType(), field)
                     ?? throw new ArgumentException($"{target.GetType().Name} has no designer-set field {field}", nameof(field));
        member.SetValue(target, value);
        return target;
    }

    /// <summary>
    /// Adds a <typeparamref name="T"/> to a new object named <paramref name="name"/>, sets its designer-set fields
    /// while the object is inactive, then activates it, so the component is created with them as a scene would.
    /// </summary>
    public static T Make<T>(string name, params (string Field, object? Value)[] fields) where T : Component, new()
    {
        var go = new SceneObject(name);
        go.SetActive(false);
        var component = go.AddComponent<T>();
        foreach (var (field, value) in fields)
        {
            component.Set(field, value);
        }

        go.SetActive(true);
        return component;
    }
}
