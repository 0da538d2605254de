/*
 * Subscribes to the event bus while enabled; when the end-of-level bar reports its animation done,
 * the handler looks for an unlockable whose final index equals the active loader's current level
 * index, and a match sets off the particles and the sound.
 */
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Game.Events;
using Tinmarsh.Game.Sounds;
using Tinmarsh.Game.Unlockables;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement;

namespace Tinmarsh.Game.UI;

/// <summary>Plays the confetti when the progress animation ends on the final level of an unlockable.</summary>
public sealed class ConfettiController : Component
{
    /// <summary>Taken from this object on the first frame.</summary>
    [NonSerialized]
    public ParticleSystem? confettiParticle;

    /// <summary>
    /// Built once in the constructor, so that adding and removing pass the same delegate instance.
    /// </summary>
    private readonly EventListener<LevelProgressAnimationDoneEvent> _onLevelProgressionDone;

    public ConfettiController() => _onLevelProgressionDone = OnLevelProgressionDone;

    protected override void OnEnable() => EventBus<LevelProgressAnimationDoneEvent>.AddListener(_onLevelProgressionDone);

    protected override void OnDisable() => EventBus<LevelProgressAnimationDoneEvent>.RemoveListener(_onLevelProgressionDone);

    protected override void Start() => confettiParticle = GetComponent<ParticleSystem>();

    public void OnLevelProgressionDone(object sender, LevelProgressAnimationDoneEvent e)
    {
        // Read only when the event arrives, so the loader must still be on the level just played.
        var index = LevelServiceLocator.Instance.ActiveLoader!.CurrentLevelIndex;
        var unlockables = ProgressDatabase.Instance.Unlockables;
        for (var i = 0; i < unlockables.Count; i++)
        {
            // Only an exact match counts: with final indices 4 and 9, index 9 plays and index 7
            // does not.
            if ((float)unlockables[i].finalLevelIndex == (float)index)
            {
                confettiParticle!.Play(withChildren: true);
                AudioSystem.Play(GameSounds.Confetti);
                // Stopping here keeps two unlockables with the same final level from playing the
                // sound twice.
                return;
            }
        }
    }
}
