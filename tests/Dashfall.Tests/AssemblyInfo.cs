// The game keeps a few single global instances (director, test manager, time scale, audio) and one
// persistence store, as its design asks; tests that touch them must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
