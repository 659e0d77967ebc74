// The game keeps process-wide holders (the global holder, scene singletons, static event hubs), as
// the running game has one of each; tests that make them take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
