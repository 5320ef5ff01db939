using Data.ChestSystem;
using Data.Craft;
using Data.Features;
using Data.Hands;
using Data.Pets;
using Data.Skins;
using Engine;
using Engine.Data;
using Envirnoment.Obstacles;
using Features;
using Pets;
using UI;
using UI.ChestSystem;
using UI.CraftLabaratory;
using UI.Pets;
using UI.Screens.Stages;
using UI.Skins;

namespace Data;

/// <summary>
/// Every hand, pet and skin of the configuration can be got in play, judged from the scenes of the build list and
/// the configuration, the way a player gets them:
/// <list type="bullet">
/// <item>a hand is owned from the start (the hands manager's two defaults), unlocked by a feature of the features
/// manager, or given by a chest of the chest screens' lists or by such a chest's loot (chests open only with keys, so
/// a key crate must stand in some scene); a hand that a recipe of the craft lab or the merge offer makes of two hands
/// the player can own is merged and worn, and kept for good through the trial stage;</item>
/// <item>a pet is on a tile of a pet shop, or in an egg on some route whose pet the pet offer gives;</item>
/// <item>a skin is a list's default, given by a chest's loot, or in a list that a skin shop tab sells or a skin
/// chest gives, of a hand the player can own (both sell only skins of owned hands).</item>
/// </list>
/// </summary>
internal sealed class ObtainableContentCheck : IAssetCheck
{
    public void Check(AssetCheckContext context)
    {
        var list = ProjectSettings.Current?.Scenes ?? [];
        if (list.Count == 0)
        {
            // A project without scenes plays nothing: there is no game to get anything in.
            return;
        }

        var scenes = new Scenes();
        foreach (var scene in list)
        {
            try
            {
                scenes.Read(context.SceneRoots(scene.Path));
            }
            catch (DataException)
            {
                // The scene's own check names what breaks it; what can be got in play is not known then.
                return;
            }
        }

        var hands = new HandSources(scenes);
        foreach (var hand in context.All<HandConfig>().Where(h => h.Id is not null && !hands.CanBeGot(h.Id)))
        {
            context.Report(hand, $"hand \"{hand.Id}\" cannot be got in play: it is no default hand, no feature or chest gives it, and no craft recipe of hands the player can own makes it");
        }

        foreach (var pet in context.All<PetConfig>().Where(p => p.Id is not null && !scenes.ShopPets.Contains(p.Id) && !(scenes.HasPetOffer && scenes.EggPets.Contains(p.Id))))
        {
            context.Report(pet, $"pet \"{pet.Id}\" cannot be got in play: no pet shop tile holds it, and no egg whose pet the pet offer gives");
        }

        CheckSkins(context, scenes, hands);
    }

    private static void CheckSkins(AssetCheckContext context, Scenes scenes, HandSources hands)
    {
        var sold = new HashSet<string>(scenes.ShopSkinLists, StringComparer.Ordinal);
        sold.UnionWith(hands.Chests.OfType<SkinChestConfig>().SelectMany(c => c.SkinConfigLists).Select(l => l.AssetPath));
        var got = new HashSet<string>(hands.ChestLoot(LootType.Skin), StringComparer.Ordinal);
        foreach (var list in context.All<SkinConfigList>())
        {
            if (list.DefaultSkin?.Id is { } skin)
            {
                got.Add(skin);
            }

            if (sold.Contains(list.AssetPath) && list.EntityId is { } hand && hands.CanBeOwned(hand))
            {
                got.UnionWith(list.AllSkins.Select(s => s.Id).OfType<string>());
            }
        }

        foreach (var skin in context.All<SkinConfig>().Where(s => s.Id is not null && !got.Contains(s.Id)))
        {
            context.Report(skin, $"skin \"{skin.Id}\" cannot be got in play: it is no default skin, no chest gives it, and no skin shop tab or skin chest sells it for a hand the player can own");
        }
    }

    /// <summary>What the scenes of the build list offer.</summary>
    private sealed class Scenes
    {
        public HashSet<string> DefaultHands { get; } = new(StringComparer.Ordinal);

        public HashSet<string> ShopPets { get; } = new(StringComparer.Ordinal);

        public HashSet<string> EggPets { get; } = new(StringComparer.Ordinal);

        public HashSet<string> ShopSkinLists { get; } = new(StringComparer.Ordinal);

        /// <summary>The features of the scenes' features managers.</summary>
        public HashSet<UnlockFeatureConfig> Features { get; } = new(ReferenceEqualityComparer.Instance);

        /// <summary>The chest lists of the scenes' chest grids and roulettes.</summary>
        public HashSet<ChestSystemConfig> ChestLists { get; } = new(ReferenceEqualityComparer.Instance);

        /// <summary>The recipes of the scenes' craft labs and merge offers.</summary>
        public HashSet<HandsCraftConfig> Recipes { get; } = new(ReferenceEqualityComparer.Instance);

        public bool HasKeyCrate { get; private set; }

        public bool HasPetOffer { get; private set; }

        public bool HasTrial { get; private set; }

        public void Read(IReadOnlyList<SceneObject> roots)
        {
            foreach (var root in roots)
            {
                foreach (var manager in root.GetComponentsInChildren<HandsManager>(includeInactive: true))
                {
                    AddId(DefaultHands, manager.DefaultLeftHand?.Id);
                    AddId(DefaultHands, manager.DefaultRightHand?.Id);
                }

                foreach (var shop in root.GetComponentsInChildren<PetShop>(includeInactive: true))
                {
                    foreach (var item in shop.Items)
                    {
                        AddId(ShopPets, item?.PetConfig?.Id);
                    }
                }

                foreach (var egg in root.GetComponentsInChildren<PetEgg>(includeInactive: true))
                {
                    AddId(EggPets, egg.PetConfig?.Id);
                }

                foreach (var tab in root.GetComponentsInChildren<SkinTab>(includeInactive: true))
                {
                    AddId(ShopSkinLists, tab.SkinList?.AssetPath);
                }

                Add(Features, root.GetComponentsInChildren<FeaturesManager>(includeInactive: true).Select(m => m.FeatureConfig));
                Add(ChestLists, root.GetComponentsInChildren<ChestOpeningUI>(includeInactive: true).Select(c => c.ChestSystemConfig));
                Add(ChestLists, root.GetComponentsInChildren<RouletteOpeningUI>(includeInactive: true).Select(c => c.ChestSystemConfig));
                Add(Recipes, root.GetComponentsInChildren<CraftLabUI>(includeInactive: true).Select(c => c.CraftConfig));
                Add(Recipes, root.GetComponentsInChildren<MergeHandOfferUI>(includeInactive: true).Select(c => c.CraftConfig));
                HasKeyCrate |= root.GetComponentsInChildren<Box>(includeInactive: true).Any(b => b.DropKey);
                HasPetOffer |= root.GetComponentsInChildren<PetOfferUI>(includeInactive: true).Any();
                HasTrial |= root.GetComponentsInChildren<UnlockPowerStage>(includeInactive: true).Any();
            }
        }

        private static void Add<T>(HashSet<T> set, IEnumerable<T?> configs) where T : class
            => set.UnionWith(configs.OfType<T>());

        private static void AddId(HashSet<string> set, string? id)
        {
            if (!string.IsNullOrEmpty(id))
            {
                set.Add(id);
            }
        }
    }

    /// <summary>The hands a player can own, and the ones it can only wear once merged.</summary>
    private sealed class HandSources
    {
        private readonly HashSet<string> _owned = new(StringComparer.Ordinal);
        private readonly HashSet<string> _merged = new(StringComparer.Ordinal);

        public HandSources(Scenes scenes)
        {
            Chests = scenes.HasKeyCrate
                ? scenes.ChestLists
                    .SelectMany(c => c.FirstOfferChestList.Concat(c.EveryThirdOfferChestList).Concat(c.DefaultChestList)
                        .Concat(c.FallbackChestList).Append(c.FallbackChest))
                    .OfType<ChestConfig>().Distinct().ToList()
                : [];

            _owned.UnionWith(scenes.DefaultHands);
            _owned.UnionWith(scenes.Features.SelectMany(c => c.AllFeatures)
                .SelectMany(f => new[] { f.FirstHand?.Id, f.SecondHand?.Id }).OfType<string>());
            _owned.UnionWith(Chests.OfType<HandChestConfig>().SelectMany(c => c.Hands).Select(h => h.Id).OfType<string>());
            _owned.UnionWith(ChestLoot(LootType.Hand));

            var recipes = scenes.Recipes.SelectMany(c => c.AllRecipes).ToList();
            bool changed = true;
            while (changed)
            {
                changed = false;
                foreach (var recipe in recipes)
                {
                    if (recipe.ResultHand?.Id is { } result && !CanBeGot(result)
                        && _owned.Contains(recipe.FirstHand?.Id ?? string.Empty) && _owned.Contains(recipe.SecondHand?.Id ?? string.Empty))
                    {
                        (scenes.HasTrial ? _owned : _merged).Add(result);
                        changed = true;
                    }
                }
            }
        }

        /// <summary>The chests an offer can open.</summary>
        public IReadOnlyList<ChestConfig> Chests { get; }

        public bool CanBeOwned(string id) => _owned.Contains(id);

        public bool CanBeGot(string id) => _owned.Contains(id) || _merged.Contains(id);

        public IEnumerable<string> ChestLoot(LootType type)
            => Chests.OfType<CommonChestConfig>().SelectMany(c => c.Loot).Where(l => l.Type == type).Select(l => l.Id).OfType<string>();
    }
}
