using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Game.Core;

namespace Pulp.Game.Bot;

/// <summary>
/// One seeded chaos run on a loaded main scene: the <see cref="ChaosPlayer"/> plays for the given frames, then
/// recovers; <see cref="AfterFrame"/>, called by whoever steps the game once after every frame, checks the
/// <see cref="PlayInvariants"/> and says when the run is over. The first breach ends it with one log line naming the
/// seed, the frame and the invariant.
/// </summary>
public sealed class ChaosRun
{
    /// <summary>Game seconds the fixed recovery may take to bring play back.</summary>
    public const double RecoveryLimit = 5.0;

    private readonly GameRuntime _runtime;
    private readonly ChaosPlayer _player;
    private readonly PlayInvariants _checks;

    public ChaosRun(GameRuntime runtime, int seed, int chaosFrames, PlayWith playWith = PlayWith.Pointer)
    {
        _runtime = runtime;
        Seed = seed;
        _player = runtime.Scene.CreateObject("ChaosPlayer").AddComponent<ChaosPlayer>();
        _player.Begin(seed, chaosFrames, playWith);
        _checks = new PlayInvariants(runtime.Scene, runtime.Services.Get<SavedProgressStore>());
    }

    public int Seed { get; }

    /// <summary>The first breach as one line (seed, frame, invariant), or null.</summary>
    public string? Breach { get; private set; }

    /// <summary>True once the run has ended: a breach, or play brought back after the chaos.</summary>
    public bool Finished { get; private set; }

    public int EventsTried => _player.EventsTried;

    public int LevelsCompleted => _checks.LevelsCompleted;

    /// <summary>Checks the frame just run; returns false once the run is over.</summary>
    public bool AfterFrame()
    {
        if (Finished) return false;
        var breach = _checks.Check();
        if (breach == null && _player.Recovering)
        {
            if (PlayView.IsPlaying(_runtime.Scene))
            {
                Finished = true;
                return false;
            }
            if (_runtime.Scene.Clock.Time - _player.RecoveryStartedAt > RecoveryLimit)
                breach = "the recovery did not bring play back within 5 s";
        }
        if (breach == null) return true;
        Breach = $"chaos: seed {Seed} frame {_runtime.FrameNumber}: {breach}";
        Log.Error(Breach);
        Finished = true;
        return false;
    }
}
