// The game's service objects are class-wide references (one live registration per process, as in a player's
// game), so two launcher runs side by side would see each other's: these tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
