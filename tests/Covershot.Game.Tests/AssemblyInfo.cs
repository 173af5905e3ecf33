// The game's single instances live in process-wide static fields: engines on two threads would share them, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
