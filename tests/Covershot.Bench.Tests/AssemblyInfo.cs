// One group at a time: the render group opens raylib's single window, and the game groups share the game's singletons.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
