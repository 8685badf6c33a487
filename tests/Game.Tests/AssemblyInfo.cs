// Game code keeps run-wide statics (manager registrations, the event bus, the player store),
// so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
