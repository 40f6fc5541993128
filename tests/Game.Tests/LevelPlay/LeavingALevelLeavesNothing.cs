using System.Buffers;
using System.Diagnostics.Tracing;

namespace PicturePuzzle.Game.Tests.LevelPlay;

/// <summary>
/// Playing the packed levels in turn and going back to the gallery, many times over, leaves the scene as it
/// was and the heap on a flat top: a sawtooth while the bundle cache fills and clears, never a climb.
/// </summary>
public sealed class LeavingALevelLeavesNothing
{
    // Passes over every packed level; the first warms their caches and the thread pool's buffers.
    private const int Passes = 5;

    // A pass's highest heap against the first measured pass's; a level kept alive is 100 KB a round, 1 MB a pass.
    private const long TopTolerance = 1 << 19;

    [Fact]
    public void TheSceneAndTheHeapComeBackAfterEveryRound()
    {
        using var pooled = new PooledBytes();
        using var world = new LevelWorld();
        var packed = PackedLevels();
        C.Config.firebaseConfig.localLevelsCount = packed.Max(d => d.MenuNumber);
        world.UntilPlaying();
        PlayALittleAndLeave(world);

        foreach (var desc in packed) PlayAndLeave(world, desc);
        var objects = SceneObjects(world);
        var retained = Retained(world);

        var tops = new List<long>();
        for (var pass = 1; pass < Passes; pass++)
        {
            long top = 0;
            foreach (var desc in packed)
            {
                PlayAgain(world, desc);
                var shown = SceneObjects(world);
                Assert.True(shown > objects + world.BoardPieces.Length * 3, desc.Id + " is on show: " + shown + " objects against " + objects);
                PlayALittleAndLeave(world);
                Assert.Equal(objects, SceneObjects(world));
                Assert.Equal(retained, Retained(world));
                top = Math.Max(top, RetainedHeap(world) - pooled.Bytes);
            }
            tops.Add(top);
        }

        var growth = tops.Skip(1).Max() - tops[0];
        Assert.True(growth < TopTolerance, "the heap's top rose by " + growth + " bytes; tops of the passes: "
            + string.Join(", ", tops.Select(t => (t / 1048576.0).ToString("F2") + " MB")));
    }

    /// <summary>
    /// Bytes the runtime's shared byte pool keeps for reuse. It holds buffers per thread (the bundle read's
    /// JSON buffers among them, about 200 KB a thread), so it grows while new pool threads read their first
    /// bundle, and is bounded by the threads; it is the runtime's, not something the game keeps.
    /// </summary>
    internal sealed class PooledBytes : EventListener
    {
        private static readonly int _sharedPool = ArrayPool<byte>.Shared.GetHashCode();
        private long _bytes;

        public long Bytes => Interlocked.Read(ref _bytes);

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "System.Buffers.ArrayPoolEventSource") EnableEvents(source, EventLevel.Informational);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.Payload is not { } payload || e.PayloadNames is not { } names) return;
            var pool = names.IndexOf("poolId");
            var size = names.IndexOf("bufferSize");
            if (pool < 0 || size < 0 || (int)payload[pool]! != _sharedPool) return;
            // An array object is its elements and a 24-byte header.
            var bytes = (int)payload[size]! + 24L;
            switch (e.EventName)
            {
                // Made for the pool (taken when it had none, given back to it after use).
                case "BufferAllocated" when (int)payload[names.IndexOf("reason")]! != OverMaximumSize:
                    Interlocked.Add(ref _bytes, bytes);
                    break;
                // Let go by the pool: given back to a full bucket, or trimmed.
                case "BufferDropped" or "BufferTrimmed":
                    Interlocked.Add(ref _bytes, -bytes);
                    break;
            }
        }

        // Too large to pool: never kept.
        private const int OverMaximumSize = 1;
    }

    /// <summary>Every level packed with the game, in gallery order.</summary>
    private static List<ProgressService.LevelDesc> PackedLevels()
    {
        var ids = Directory.GetFiles(Path.Combine(LevelWorld.ContentRoot, "Local", "Levels"), "lvl_*.bundle", SearchOption.AllDirectories)
            .Select(p => Path.GetFileNameWithoutExtension(p)["lvl_".Length..])
            .ToHashSet();
        var packed = C.Services.ProgressService.LevelDescs.FindAll(d => ids.Contains(d.Id));
        Assert.Equal(ids.Count, packed.Count);
        Assert.True(packed.Count >= 8, "packed levels: " + packed.Count);
        return packed;
    }

    private static void PlayAndLeave(LevelWorld world, ProgressService.LevelDesc desc)
    {
        PlayAgain(world, desc);
        PlayALittleAndLeave(world);
    }

    private static void PlayALittleAndLeave(LevelWorld world)
    {
        foreach (var board in world.Unmatched(0).Take(2)) world.Match(board);
        world.Frame.Steps(2);
        world.Game.Execute(EGameCommand.ReturnToMenu, EScreenState.GameScreen);
        world.RunUntil(() => C.Services.ScreenService.GetScreenEnt(EScreenState.MenuScreen) is { isEnabled: true }
            && world.Game.GetEntitiesWithContainsIn(LevelController.containIn).Count == 0, what: "the gallery with the level gone");
        world.Frame.Steps(2);
    }

    private static void PlayAgain(LevelWorld world, ProgressService.LevelDesc desc)
    {
        world.Game.ReplaceLevel(desc.id, desc);
        world.Game.Execute(EGameCommand.PlayButton, EScreenState.MenuScreen);
        world.UntilPlaying();
    }

    /// <summary>Destroyed entities something still holds, in every context.</summary>
    private static (int game, int input) Retained(LevelWorld world) =>
        (world.Game.RetainedEntitiesCount, C.Input.RetainedEntitiesCount);

    private static int SceneObjects(LevelWorld world)
    {
        var count = 0;
        foreach (var root in world.Frame.Engine.Scene.Roots) count += Count(root);
        return count;
    }

    private static int Count(GameObject obj)
    {
        var n = 1;
        foreach (var child in obj.Transform.Children) n += Count(child.GameObject);
        return n;
    }

    private static long RetainedHeap(LevelWorld world)
    {
        // The test world's own records grow with every round; they are not the game's.
        world.ForgetRecords();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
