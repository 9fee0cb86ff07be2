// The engine keeps one current world and the game keeps static instances, as the original design
// does; tests therefore run one at a time in a process (test.sh runs groups of them in processes
// side by side).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
