namespace Dashfall.Engine.Randomness;

// PLACEHOLDER: the randomness module replaces this file.
public sealed class SharedRandom
{
}
