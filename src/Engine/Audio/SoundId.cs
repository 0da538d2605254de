namespace Tinmarsh.Engine.Audio;

/// <summary>
/// A sound effect by number: the game chooses the numbers (small and dense, from 0) and defines what each sounds
/// like with <see cref="AudioSystem.Define"/>. Playing by number keeps the per-frame path free of lookups by name.
/// </summary>
public readonly record struct SoundId(int Index)
{
    /// <summary>The most effects a game can define.</summary>
    public const int Capacity = 64;

    /// <summary>
    /// Whether the number lies in 0 to <see cref="Capacity"/> − 1; an invalid id is never played or counted.
    /// </summary>
    public bool IsValid => Index is >= 0 and < Capacity;
}
