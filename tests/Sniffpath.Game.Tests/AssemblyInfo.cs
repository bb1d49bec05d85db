// Game code keeps singletons in statics; tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
