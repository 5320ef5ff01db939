/*
 * Kind of prize, deciding whether LootData carries an amount or an id.
 */
using Data.Skins;
using Engine;
using Engine.Data;
using Profile;
using Skins;

namespace Data.ChestSystem;

public enum LootType
{
    Currency = 0,
    Skin = 1,
    Hand = 2,
}
