/*
 * Builds an identifier by drawing each character independently from the engine's shared random
 * source, so nothing here checks that two results differ.
 */
using Engine;

namespace Utility;

/// <summary>Random identifiers of capital letters and digits.</summary>
public static class RandomIdGenerator
{
    private const string Symbols = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    public static string Generate(int length)
    {
        // Handled first because string.Create throws on a negative length.
        if (length <= 0)
        {
            return string.Empty;
        }

        return string.Create(length, 0, static (span, _) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                span[i] = Symbols[Rand.Range(0, Symbols.Length)];
            }
        });
    }
}
