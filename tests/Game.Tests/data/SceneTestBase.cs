using Engine;

namespace Game.Tests.data;

/// <summary>
/// A game test that builds components with designer-set fields and destroys what it built at the end, so that
/// their hub subscriptions, and the test's own, do not reach into later tests (the hub outlives the runtime).
/// </summary>
public abstract class SceneTestBase : GameTest
{
    private readonly List<SceneObject> _made = new();
    private readonly List<IDisposable> _disposables = new();

    /// <summary>Disposed at the end of the test (hub subscriptions made by the test itself).</summary>
    protected void Track(IDisposable disposable) => _disposables.Add(disposable);

    /// <summary>Adds a <typeparamref name="T"/> to a new object, sets its fields, then lets it be created.</summary>
    protected T Make<T>(string name, params (string Field, object? Value)[] fields) where T : Component, new()
    {
        var component = Designer.Make<T>(name, fields);
        _made.Add(component.SceneObject);
        return component;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            foreach (var d in _disposables)
            {
                d.Dispose();
            }

            foreach (var go in _made.Where(g => !g.IsDestroyed))
            {
                EngineObject.Destroy(go);
            }

            Step();
        }

        base.Dispose(disposing);
    }
}
