// The engine keeps one current world and the game keeps static instances, as the original design
// does; tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
