using Engine;

namespace Game.Combat;

/// <summary>
/// Marks a character summoned as a pet. Pets are tagged "Ally" like companions, but a pet's death
/// (replaced by the next summon, or beaten) never loses the level.
/// </summary>
public sealed class SummonedPet : Component
{
}
