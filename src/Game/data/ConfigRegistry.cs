/*
 * Load is the way in: it reads the matching files into _assets in path order, then runs Check once
 * and returns the finished registry. Check builds sets of the loaded elements, hands and products
 * and passes them on to smaller checks, which append to _problems. Inconsistent configuration is
 * therefore collected, not thrown, and the caller must read Problems. References between assets
 * are compared by object identity, while payouts name hands by string id and are compared
 * ordinally.
 */
using Data.Craft;
using Data.Elements;
using Data.Hands;
using Data.Hands.Specific;
using Data.Purchasing;
using Engine.Data;

namespace Data;

/// <summary>
/// The configuration assets under one folder of assets/, loaded together and checked against each other:
/// element ids and hand ids are unique, every element a hand refers to is one of the element assets, every hand
/// is in the one hand list, every hand a craft recipe names is one of the hand assets, product ids are unique and every hand a payout names exists. Each problem names the
/// asset it was found in. Checks within one asset are the asset's own (<see cref="DataAsset"/> validation).
/// </summary>
public sealed partial class ConfigRegistry
{
    public const string DefaultFolder = "configs";

    /// <summary>
    /// Kept in load order, which decides which asset counts as the first one in the messages.
    /// </summary>
    private readonly List<DataAsset> _assets = new();
    private readonly List<string> _problems = new();

    private ConfigRegistry()
    {
    }

    public IReadOnlyList<DataAsset> Assets => _assets;

    /// <summary>Every problem found, each naming its asset; empty when the configuration is consistent.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>
    /// Filters anew on each enumeration and includes derived types, so asking for HandConfig also
    /// gives the ShootHandConfig assets; the checks copy the result with ToList when they walk it
    /// more than once.
    /// </summary>
    public IEnumerable<T> All<T>() where T : DataAsset => _assets.OfType<T>();

    /// <summary>Loads every data asset under <paramref name="folder"/> (relative to assets/) and checks them.</summary>
    public static ConfigRegistry Load(string folder = DefaultFolder)
    {
        // The prefix ends in a slash so that only the whole folder name matches: "configs/" takes
        // "configs/a.asset.json" but not "configs2/a.asset.json".
        var prefix = AssetDatabase.Normalize(folder).TrimEnd('/') + "/";
        var registry = new ConfigRegistry();
        // Sorted ordinally, so that the order of problems and the choice of first asset do not
        // depend on the order AllFiles returns.
        foreach (var path in AssetDatabase.AllFiles().Where(f => f.StartsWith(prefix, StringComparison.Ordinal)
                     && f.EndsWith(".asset.json", StringComparison.OrdinalIgnoreCase)).OrderBy(f => f, StringComparer.Ordinal))
        {
            try
            {
                registry._assets.Add(AssetDatabase.Load<DataAsset>(path));
            }
            catch (DataException ex)
            {
                // A file that fails with DataException is recorded and left out, and loading goes
                // on; other exceptions leave Load. Later checks then see the asset as absent, so a
                // hand that failed to load can also cause a problem in an offer that pays it.
                registry._problems.Add(ex.Message);
            }
        }

        registry.Check();
        return registry;
    }

    private void Check()
    {
        var symbols = All<Symbol>().ToList();
        CheckUnique(symbols, s => s.Id, "element id");
        // Symbol equality goes by id, so a default comparer would accept another symbol with the
        // same id; by reference, only the loaded assets themselves count.
        var known = new HashSet<Symbol>(symbols, ReferenceEqualityComparer.Instance);

        var hands = All<HandConfig>().ToList();
        CheckUnique(hands, h => h.Id, "hand id");
        foreach (var hand in hands)
        {
            foreach (var (field, element) in ElementsOf(hand))
            {
                if (element is not null && !known.Contains(element))
                {
                    _problems.Add($"{hand.AssetPath}: {field} refers to {Describe(element)}, which is not one of the element assets under the configuration folder");
                }
            }
        }

        CheckHandList(hands);
        CheckRecipes(hands);

        var products = All<ProductConfig>().ToList();
        CheckUnique(products, p => p.Id, "product id");
        var knownProducts = new HashSet<ProductConfig>(products, ReferenceEqualityComparer.Instance);
        // Hands without an id drop out here; the set serves the payout checks and
        // CheckProgression.
        var handIds = new HashSet<string>(hands.Select(h => h.Id).OfType<string>(), StringComparer.Ordinal);
        foreach (var offer in All<InstantOfferConfig>())
        {
            CheckProduct(offer, offer.Product, "_product", knownProducts);
            CheckHandPayouts(offer, offer.Payouts, "_payouts", handIds);
        }

        foreach (var offer in All<SubscriptionOfferConfig>())
        {
            for (int i = 0; i < offer.SubscriptionTiers.Count; i++)
            {
                CheckProduct(offer, offer.SubscriptionTiers[i], $"_subscriptionTiers[{i}]", knownProducts);
            }

            CheckHandPayouts(offer, offer.InstantPayouts, "_instantPayouts", handIds);
            CheckHandPayouts(offer, offer.DailyPayouts, "_dailyPayouts", handIds);
        }

        CheckProgression(handIds);
    }

    private void CheckHandList(List<HandConfig> hands)
    {
        var lists = All<HandConfigList>().ToList();
        if (lists.Count == 0)
        {
            if (hands.Count > 0)
            {
                _problems.Add($"no HandConfigList lists the {hands.Count} hand configurations (first: {hands[0].AssetPath})");
            }

            return;
        }

        if (lists.Count > 1)
        {
            _problems.Add($"there must be one HandConfigList, found {lists.Count}: {string.Join(", ", lists.Select(l => l.AssetPath))}");
        }

        // Having several lists was reported above, but they are still pooled, so a hand is
        // reported as missing only when none of them holds it.
        var listed = new HashSet<HandConfig>(lists.SelectMany(l => l.AllConfigs).Where(c => c is not null), ReferenceEqualityComparer.Instance);
        foreach (var hand in hands.Where(h => !listed.Contains(h)))
        {
            _problems.Add($"{hand.AssetPath}: hand \"{hand.Id}\" is not in {lists[0].AssetPath}");
        }
    }

    private void CheckRecipes(List<HandConfig> hands)
    {
        var known = new HashSet<HandConfig>(hands, ReferenceEqualityComparer.Instance);
        foreach (var config in All<HandsCraftConfig>())
        {
            for (int i = 0; i < config.AllRecipes.Count; i++)
            {
                var recipe = config.AllRecipes[i];
                // Pairs each field name with its hand so the message can say which one is outside;
                // a missing hand is left to the recipe asset's own Validate.
                foreach (var (field, hand) in new[] { ("FirstHand", recipe.FirstHand), ("SecondHand", recipe.SecondHand), ("ResultHand", recipe.ResultHand) })
                {
                    if (hand is not null && !known.Contains(hand))
                    {
                        _problems.Add($"{config.AssetPath}: _recipes[{i}].{field} refers to {hand.AssetPath}, which is not one of the hand assets under the configuration folder");
                    }
                }
            }
        }
    }

    private void CheckProduct(DataAsset offer, ProductConfig? product, string field, HashSet<ProductConfig> known)
    {
        if (product is not null && !known.Contains(product))
        {
            _problems.Add($"{offer.AssetPath}: {field} refers to {product.AssetPath}, which is outside the configuration folder");
        }
    }

    private void CheckHandPayouts(DataAsset offer, IReadOnlyList<PayoutData> payouts, string field, HashSet<string> handIds)
    {
        for (int i = 0; i < payouts.Count; i++)
        {
            if (payouts[i].Type == PayoutType.Hand && !handIds.Contains(payouts[i].Id ?? string.Empty))
            {
                _problems.Add($"{offer.AssetPath}: {field}[{i}] pays hand \"{payouts[i].Id}\", which no hand configuration has");
            }
        }
    }

    /// <summary>
    /// Keys are compared ordinally, so "Fire" and "fire" are different ids, and assets without an
    /// id are skipped. If A, B and C share one id, B and C are each reported, both against A,
    /// because the first holder is never replaced.
    /// </summary>
    private void CheckUnique<T>(List<T> assets, Func<T, string?> id, string what) where T : DataAsset
    {
        var first = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            var key = id(asset);
            if (key is null)
            {
                continue;
            }

            if (first.TryGetValue(key, out var earlier))
            {
                _problems.Add($"{asset.AssetPath}: {what} \"{key}\" is already used by {earlier.AssetPath}");
            }
            else
            {
                first[key] = asset;
            }
        }
    }

    private static string Describe(Symbol s) => string.IsNullOrEmpty(s.AssetPath) ? $"element \"{s.Id}\"" : s.AssetPath;

    /// <summary>
    /// Pairs each element reference of a hand with the field name used in messages. The base
    /// element comes for every hand, the conditions by concrete type; a new hand type with
    /// conditions needs its own case here, or only its "_element" is checked.
    /// </summary>
    private static IEnumerable<(string Field, Symbol? Element)> ElementsOf(HandConfig hand)
    {
        yield return ("_element", hand.Element);
        switch (hand)
        {
            case ShootHandConfig s:
                foreach (var c in Conditions(s.Condition, s.SecondCondition))
                {
                    yield return c;
                }

                break;
            case BeamHandConfig b:
                foreach (var c in Conditions(b.Condition, b.SecondCondition, b.SyncCondition))
                {
                    yield return c;
                }

                break;
            case AreaHandConfig a:
                foreach (var c in Conditions(a.Condition, a.SecondCondition, a.SyncCondition))
                {
                    yield return c;
                }

                break;
            case EarthHandConfig e:
                yield return ("_condition.Element", e.Condition.Element);
                break;
        }
    }

    /// <summary>
    /// Gives two entries, or three when sync has a value: with "_element", a ShootHandConfig yields
    /// three in all and a BeamHandConfig with a sync condition four. Elements may be null; Check
    /// passes over those.
    /// </summary>
    private static IEnumerable<(string, Symbol?)> Conditions(Condition condition, Condition second, Condition? sync = null)
    {
        yield return ("_condition.Element", condition.Element);
        yield return ("_secondCondition.Element", second.Element);
        if (sync is { } s)
        {
            yield return ("_syncCondition.Element", s.Element);
        }
    }
}
