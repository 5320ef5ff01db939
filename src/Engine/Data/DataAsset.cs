namespace Engine.Data;

/// <summary>Anything authored data can reference by asset path.</summary>
public interface IAsset
{
    /// <summary>The path under assets/, with forward slashes.</summary>
    string AssetPath { get; }
}

/// <summary>
/// A configuration asset: a JSON file "*.asset.json" under assets/ whose "$type" names a subclass.
/// Fields are filled like a component's; <see cref="Validate"/> can refuse values the game cannot work with.
/// </summary>
public abstract class DataAsset : EngineObject, IAsset
{
    private string _name = string.Empty;

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public string AssetPath { get; internal set; } = string.Empty;

    /// <summary>Called once the fields are filled; add a message to <paramref name="errors"/> for each value that is unusable.</summary>
    protected internal virtual void Validate(List<string> errors)
    {
    }
}

/// <summary>A prefab file "*.prefab.json": a dormant template hierarchy that instantiation clones.</summary>
public sealed class Prefab : IAsset
{
    internal Prefab(string assetPath, SceneObject root)
    {
        AssetPath = assetPath;
        Root = root;
    }

    public string AssetPath { get; }

    /// <summary>The template's root; dormant (it belongs to no scene and runs no callbacks).</summary>
    public SceneObject Root { get; }

    public SceneObject Instantiate(Transform? parent = null) => SceneObject.Instantiate(Root, parent);
}

/// <summary>A file under assets/ that does not fit what the code expects.</summary>
public sealed class DataException : Exception
{
    public DataException(string file, string? objectPath, string? field, string problem)
        : base(Format(file, objectPath, field, problem))
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public DataException()
        : this("(unknown)", null, null, "invalid data")
    {
    }

    public DataException(string message)
        : this("(unknown)", null, null, message)
    {
    }

    public DataException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = "(unknown)";
        Problem = message;
    }

    public string File { get; }

    public string? ObjectPath { get; }

    public string? Field { get; }

    public string Problem { get; } = string.Empty;

    private static string Format(string file, string? objectPath, string? field, string problem)
    {
        var where = file;
        if (!string.IsNullOrEmpty(objectPath))
        {
            where += $", object '{objectPath}'";
        }

        if (!string.IsNullOrEmpty(field))
        {
            where += $", field '{field}'";
        }

        return $"{where}: {problem}";
    }
}
