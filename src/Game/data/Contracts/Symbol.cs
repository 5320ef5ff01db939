using EditorExtensions.Attributes;
using Engine;
using Engine.Data;

namespace Data;

/// <summary>
/// The identity of an element (fire, ice...). Every element is one asset, shared by reference; two symbols are
/// also equal when both exist and their ids are the same string (ordinal). No symbol equals a missing one; two
/// missing symbols are equal.
/// </summary>
public class Symbol : DataAsset, IEquatable<Symbol>
{
    public const string MenuPath = "Data/Symbol";
    public const string DefaultFileName = "NewSymbol";

    [Serialized, RootOnly] private string? _id;

    public Symbol()
    {
    }

    public Symbol(string id) => _id = id;

    public string? Id => _id;

    public static bool operator ==(Symbol? a, Symbol? b) => Same(a, b);

    public static bool operator !=(Symbol? a, Symbol? b) => !Same(a, b);

    public override bool Equals(object? obj) => obj is Symbol other && Same(this, other);

    public override int GetHashCode() => _id is null ? 0 : StringComparer.Ordinal.GetHashCode(_id);

    public virtual bool Equals(Symbol? other) => Same(this, other);

    public override string ToString() => _id ?? "(no id)";

    protected override void Validate(List<string> errors)
    {
        if (string.IsNullOrWhiteSpace(_id))
        {
            errors.Add("a Symbol needs an \"_id\"");
        }
    }

    private static bool Same(Symbol? a, Symbol? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        return a is not null && b is not null && string.Equals(a._id, b._id, StringComparison.Ordinal);
    }
}
