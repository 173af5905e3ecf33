using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Tweening;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Shared;

namespace Covershot.Game.Progression;

public sealed partial class PlayerUpgradeHandler
{
    /// <summary>A field of the handler by reference: a track writes its public busy flag and value through it.</summary>
    private delegate ref T FieldRef<T>();

    /// <summary>One upgrade track: its stored keys, first price and price rule, the handler's fields that hold its controls
    /// and state, and its celebration pulse.</summary>
    /// <remarks>The controls are read through the fields on every use, since scene data and tests set them after creation.</remarks>
    private sealed class UpgradeTrack
    {
        // Cached so that a purchase builds no delegates.
        public UpgradeTrack() => Done = Free;

        /// <summary>"health", "damage" or "reload": the designer fields of the track are named after it.</summary>
        public required string Name { get; init; }

        /// <summary>The stored value of the track; its first-launch value is the value a new player starts with.</summary>
        public required SavedFloat Value { get; init; }

        /// <summary>The stored price; its first-launch value is the price of the first purchase.</summary>
        public required SavedInt Cost { get; init; }

        /// <summary>The stored number of purchases.</summary>
        public required SavedInt Count { get; init; }

        /// <summary>The price after a purchase, from the price paid and the number of purchases before this one; it stops
        /// at the top of int.</summary>
        public required Func<int, int, int> NextPrice { get; init; }

        /// <summary>Whether the new price goes to the log, as "Calculated value: " and the price.</summary>
        public bool LogsPrice { get; init; }

        /// <summary>Whether a coin press ends the upgrade tutorial, which points at this track.</summary>
        public bool EndsUpgradeTutorial { get; init; }

        public required RewardsType Reward { get; init; }

        public required string EventPrefix { get; init; }

        /// <summary>The event names of the levels reached, made once each.</summary>
        public NumberedTexts EventNames => eventNames ??= new(count => EventPrefix + LevelCatalog.Number(count), MostTexts);

        private NumberedTexts? eventNames;

        /// <summary>Makes the player's component that reads the value read it again.</summary>
        public required Action RefreshConsumer { get; init; }

        public required FieldRef<bool> Busy { get; init; }

        public required FieldRef<float> Current { get; init; }

        /// <summary>What one purchase adds to the value.</summary>
        public required Func<float> Step { get; init; }

        public required Func<Text?> PriceLabel { get; init; }

        public required Func<Text?> LevelLabel { get; init; }

        public required Func<GameObject?> Control { get; init; }

        public required Func<GameObject?> Hand { get; init; }

        /// <summary>Frees the track; the end of its pulse calls it.</summary>
        public Action Done { get; }

        public TweenHandle Pulse;

        /// <summary>The control's size outside a pulse.</summary>
        public Vector3 NormalScale = Vector3.One;

        private void Free() => Busy() = false;
    }
}
