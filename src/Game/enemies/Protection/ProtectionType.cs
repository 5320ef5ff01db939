namespace Enemies.Protection;

/// <summary>What an armour piece is: plain armour, or a shield that changes the enemy's animations.</summary>
public enum ProtectionType
{
    Other = 0,
    Shield = 1,
}
