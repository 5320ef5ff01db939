using System.Text;
using Engine;
using Utility;

namespace Settings;

/// <summary>The advertisement-rule values the remote configuration delivers, as the values log shows them.</summary>
public readonly record struct AdRuleValues(long IntGraceLevel, double IntGraceTime, double CooldownAfterRVs, double CooldownBetweenINTs, bool ShowIntIfFail);
