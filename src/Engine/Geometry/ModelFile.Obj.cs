/*
 * Reads an OBJ text line by line, using its v and f records and ignoring the rest. Vertices
 * collect in a list, and each face is resolved against the vertices read so far, then cut into
 * triangles for the Builder, which receives the list at the end. Fields splits a line into tokens,
 * and errors carry the line number.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Geometry;

/// <summary>Wavefront OBJ: positions and faces.</summary>
public sealed partial class ModelFile
{
    private static void ReadObj(byte[] bytes, Builder b)
    {
        var text = System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
        var positions = new List<Vector3>();
        // Allocated once outside the loop, since stackalloc memory is freed only on return; its
        // length is also the limit on corners per face.
        Span<int> face = stackalloc int[64];
        int lineNo = 0;
        foreach (var rawLine in text.AsSpan().EnumerateLines())
        {
            lineNo++;
            var line = rawLine.Trim();
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash].TrimEnd();
            }

            // The tests below read line[1], which needs two characters. A blank there tells v from
            // vn and vt.
            if (line.Length < 2)
            {
                continue;
            }

            if (line[0] == 'v' && line[1] is ' ' or '\t')
            {
                var parts = new Fields(line[2..]);
                // Arguments are evaluated left to right and each call advances parts, giving x, y,
                // z in order. Further fields, such as a w, are ignored.
                var p = new Vector3(ObjFloat(ref parts, b, lineNo), ObjFloat(ref parts, b, lineNo), ObjFloat(ref parts, b, lineNo));
                positions.Add(new Vector3(p.X, p.Y, -p.Z));
            }
            else if (line[0] == 'f' && line[1] is ' ' or '\t')
            {
                var parts = new Fields(line[2..]);
                int n = 0;
                while (parts.Next(out var token))
                {
                    if (n == face.Length)
                    {
                        throw b.Fail($"line {lineNo}: a face has more than {face.Length} corners");
                    }

                    int slash = token.IndexOf('/');
                    var head = slash >= 0 ? token[..slash] : token;
                    if (!int.TryParse(head, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index) || index == 0)
                    {
                        throw b.Fail($"line {lineNo}: '{token}' is not a vertex index");
                    }

                    // Indices count from 1; negative ones count back from the last vertex read.
                    int resolved = index > 0 ? index - 1 : positions.Count + index;
                    // With 8 vertices read, 1 gives 0 and 8 gives 7, while -1 gives 7 and -8 gives
                    // 0; 9 and -9 fail.
                    if (resolved < 0 || resolved >= positions.Count)
                    {
                        throw b.Fail($"line {lineNo}: vertex {index} does not exist ({positions.Count} read so far)");
                    }

                    face[n++] = resolved;
                }

                if (n < 3)
                {
                    throw b.Fail($"line {lineNo}: a face needs at least three corners");
                }

                // Cuts the face into a fan around its first corner: five corners give 0-1-2, 0-2-3
                // and 0-3-4.
                for (int i = 1; i + 1 < n; i++)
                {
                    b.Triangle(face[0], face[i], face[i + 1]);
                }
            }
        }

        b.Vertices(positions);
    }

    /// <summary>
    /// Takes parts by ref because Fields is a struct: a copy would advance alone and the next call
    /// would read the same token again.
    /// </summary>
    private static float ObjFloat(ref Fields parts, Builder b, int lineNo)
    {
        if (!parts.Next(out var token))
        {
            throw b.Fail($"line {lineNo}: a vertex needs x, y and z");
        }

        if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw b.Fail($"line {lineNo}: '{token}' is not a number");
        }

        return v;
    }

    /// <summary>Whitespace-separated fields of a line.</summary>
    private ref struct Fields(ReadOnlySpan<char> rest)
    {
        private ReadOnlySpan<char> _rest = rest;

        public bool Next(out ReadOnlySpan<char> token)
        {
            _rest = _rest.TrimStart();
            if (_rest.IsEmpty)
            {
                token = default;
                return false;
            }

            // The separator stays in _rest and is trimmed by the next call, so runs of blanks
            // yield no empty tokens.
            int end = _rest.IndexOfAny(' ', '\t');
            token = end < 0 ? _rest : _rest[..end];
            _rest = end < 0 ? default : _rest[end..];
            return true;
        }
    }
}
