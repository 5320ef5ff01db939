/*
 * Writes two hazard prefabs and a spawn module prefab to temporary assets, then runs the asset
 * checks and reads the problems they report. The rows change only the Ice id and the id stored in
 * the module, so each failing row breaks a single rule.
 */
using Engine.Data;

namespace Game.Tests.player.hazards;

public sealed class HazardsCheckTests : GameTest
{
    private const string Fire = """{ "version": 1, "root": { "name": "Fire", "active": false, "components": [ { "$type": "Hazard", "_typeId": 1 } ] } }""";

    /// <summary>
    /// Fire keeps id 1. An Ice id of 1 clashes with it, and a module id of 2 disagrees with the
    /// Fire template it points to.
    /// </summary>
    [Theory]
    [InlineData(2, 1, null)]
    [InlineData(1, 1, "hazard type id 1 is already the id of prefabs/hazards/Fire.prefab.json")]
    [InlineData(2, 2, "has _hazardTypeId 2, its template's _typeId is 1")]
    public void Hazard_kinds_keep_their_own_ids_and_spawn_modules_name_their_templates_id(int iceId, int moduleId, string? problem)
    {
        var assets = UseTempAssets();
        assets.Write("prefabs/hazards/Fire.prefab.json", Fire);
        assets.Write("prefabs/hazards/Ice.prefab.json", $$"""{ "version": 1, "root": { "name": "Ice", "active": false, "components": [ { "$type": "Hazard", "_typeId": {{iceId}} } ] } }""");
        assets.Write("prefabs/Hand.prefab.json", $$"""
            { "version": 1, "root": { "name": "Hand", "children": [ { "name": "Beam", "components": [
              { "$type": "HazardSpawnModule", "_hazardTemplate": "prefabs/hazards/Fire.prefab.json", "_hazardTypeId": {{moduleId}} } ] } ] } }
            """);

        var problems = AssetChecks.RunAll().Problems;

        // With no problem expected the whole list must be empty, so these prefabs have to pass the
        // unrelated checks too.
        if (problem is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        }
    }
}
