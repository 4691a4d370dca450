/*
 * Keys loot kinds, templates and targets in LootService.
 */
namespace Spotters.Game.UI.Loot;

public enum LootTypeEnum
{
    Product = 1,
}
