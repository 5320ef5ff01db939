using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Services.Store;

/// <summary>One purchase inside a receipt.</summary>
public sealed record PurchaseReceipt(string ProductId, string TransactionId, DateTimeOffset PurchaseDate);

/// <summary>A receipt that was forged, altered or is not a receipt at all.</summary>
public sealed class InvalidReceiptException(string message) : Exception(message);

/// <summary>
/// Receipts of the local store: a JSON envelope {"Store", "TransactionID", "Payload", "Signature"} whose payload
/// (base64 JSON with the purchases) is signed with HMAC-SHA256.
/// </summary>
public sealed class ReceiptValidator
{
    private readonly byte[] _key;

    public ReceiptValidator(ReadOnlySpan<byte> key)
    {
        if (key.Length < MinKeyBytes)
        {
            throw new ArgumentException($"A receipt key needs at least {MinKeyBytes} bytes.", nameof(key));
        }

        _key = key.ToArray();
    }

    /// <summary>The purchases of a genuine receipt; throws <see cref="InvalidReceiptException"/> otherwise.</summary>
    public IReadOnlyList<PurchaseReceipt> Validate(string? receipt)
    {
        if (string.IsNullOrEmpty(receipt) || receipt.Length > 64 * 1024)
        {
            throw new InvalidReceiptException("No receipt.");
        }

        try
        {
            using var doc = JsonDocument.Parse(receipt);
            var root = doc.RootElement;
            var payload = Convert.FromBase64String(root.GetProperty("Payload").GetString() ?? "");
            var signature = Convert.FromBase64String(root.GetProperty("Signature").GetString() ?? "");
            if (!CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(_key, payload), signature))
            {
                throw new InvalidReceiptException("The receipt's signature does not match.");
            }

            using var inner = JsonDocument.Parse(payload);
            var list = new List<PurchaseReceipt>();
            foreach (var p in inner.RootElement.GetProperty("purchases").EnumerateArray())
            {
                list.Add(new PurchaseReceipt(
                    p.GetProperty("productId").GetString() ?? throw new InvalidReceiptException("The receipt is malformed."),
                    p.GetProperty("transactionId").GetString() ?? throw new InvalidReceiptException("The receipt is malformed."),
                    p.GetProperty("purchaseDate").GetDateTimeOffset()));
            }

            // The envelope's own fields are not signed: they must say what the signed payload says. Receipts kept
            // from before the store's name was signed carry none in their payload; their transaction still must match.
            bool storeMatches = !inner.RootElement.TryGetProperty("store", out var signedStore)
                || root.GetProperty("Store").GetString() == signedStore.GetString();
            if (list.Count == 0 || !storeMatches || root.GetProperty("TransactionID").GetString() != list[^1].TransactionId)
            {
                throw new InvalidReceiptException("The receipt's store or transaction does not match its signed contents.");
            }

            return list;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidReceiptException("The receipt is malformed.");
        }
    }

    internal string Sign(string storeName, IReadOnlyList<PurchaseReceipt> purchases)
    {
        var payload = JsonSerializer.SerializeToUtf8Bytes(new
        {
            store = storeName,
            purchases = purchases.Select(p => new { productId = p.ProductId, transactionId = p.TransactionId, purchaseDate = p.PurchaseDate }).ToArray(),
        });
        return JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["Store"] = storeName,
            ["TransactionID"] = purchases[^1].TransactionId,
            ["Payload"] = Convert.ToBase64String(payload),
            ["Signature"] = Convert.ToBase64String(HMACSHA256.HashData(_key, payload)),
        });
    }

    /// <summary>
    /// The signing key: the environment variable <see cref="KeyVariable"/>, else the settings' key, else a random key
    /// made once and kept (readable by the user only) in the services folder. A given key that is not base64 or is
    /// shorter than <see cref="MinKeyBytes"/> is refused with a warning, as if it were not there.
    /// </summary>
    internal static byte[] LoadKey(string? settingsKey, string keyFile)
    {
        foreach (var (text, source) in new[] { (Environment.GetEnvironmentVariable(KeyVariable), "the environment variable " + KeyVariable), (settingsKey, "store.receiptKey") })
        {
            if (string.IsNullOrWhiteSpace(text))
            {
                continue;
            }

            byte[] given;
            try
            {
                given = Convert.FromBase64String(text);
            }
            catch (FormatException)
            {
                Engine.Log.Warning($"[Services] the receipt key in {source} is not base64; it is not used.");
                continue;
            }

            if (given.Length >= MinKeyBytes)
            {
                return given;
            }

            Engine.Log.Warning($"[Services] the receipt key in {source} has {given.Length} bytes, fewer than {MinKeyBytes}; it is not used.");
        }

        if (File.Exists(keyFile))
        {
            try
            {
                var kept = Convert.FromBase64String(File.ReadAllText(keyFile).Trim());
                if (kept.Length >= MinKeyBytes)
                {
                    return kept;
                }
            }
            catch (FormatException)
            {
            }

            Engine.Log.Warning("[Services] the kept receipt key is unreadable; a new one is made (older receipts stop validating).");
        }

        var key = RandomNumberGenerator.GetBytes(32);
        Engine.Platform.SafeFile.WriteAllBytes(keyFile, Encoding.ASCII.GetBytes(Convert.ToBase64String(key)), keepBackup: false, privateToUser: true);
        return key;
    }

    public static string KeyVariable => Engine.Platform.Application.EnvironmentPrefix + "RECEIPT_KEY";

    /// <summary>The shortest signing key accepted.</summary>
    public const int MinKeyBytes = 16;
}
