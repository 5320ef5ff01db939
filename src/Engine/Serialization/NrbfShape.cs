namespace Engine.Serialization;

/// <summary>
/// How the members of a .NET value are written as a record of <see cref="Class"/>: a method that makes one
/// <see cref="NrbfWriter"/> call per member, in member order (<c>WriteInt32</c>, <c>WriteString</c>,
/// <c>WriteStruct</c>, <c>WriteList</c>, <c>WriteSet</c>...). The writer checks each call against the declared
/// member type, so a shape that does not fit its class throws <see cref="NrbfFormatException"/> instead of
/// writing a damaged file. Build it once and reuse it.
/// </summary>
/// <example><code>
/// var feature = new NrbfShape&lt;FeatureData&gt;(featureClass, (w, f) => { w.WriteInt32(f.Index); w.WriteInt32(f.Progress); });
/// </code></example>
public sealed class NrbfShape<T>
{
    private readonly Action<NrbfWriter, T> _write;
    private NrbfWriter.ListWriter<T>? _listWriter;

    public NrbfShape(NrbfClass cls, Action<NrbfWriter, T> write)
    {
        ArgumentNullException.ThrowIfNull(cls);
        ArgumentNullException.ThrowIfNull(write);
        Class = cls;
        _write = write;
    }

    public NrbfClass Class { get; }

    internal NrbfWriter.ListWriter<T> ListWriter => _listWriter ??= new NrbfWriter.ListWriter<T>(this);

    internal void Write(NrbfWriter writer, T value) => _write(writer, value);
}
