/*
 * Checks that the number of animation worker threads has no influence on the result. The same
 * crowd is built and moved twice, with one worker and with eight, and each bone's final local pose
 * is compared by its raw bits. Run takes its random targets from a fixed seed and in a fixed
 * order, so the worker count is the only difference between the runs. A last check on one spine
 * makes sure that the poses left their rest state at all.
 */
using Qim.Engine.Animation;
using Qim.Engine.Mathematics;

namespace Qim.Graphics.Tests.Animation;

public sealed class ParallelEvaluationTests
{
    /// <summary>Runs a crowd with IK, look-at, offsets and a mixer for some frames and returns every bone's pose.</summary>
    private static BonePose[][] Run(int workers)
    {
        using var t = new TestWorld();
        AnimationSystem.Of(t.World).WorkerCount = workers;
        var crowd = new List<Humanoid>();
        var buffers = new List<IDisposable>();
        for (var i = 0; i < 24; i++)
        {
            // A grid six wide and four deep: character 13 stands at x = 1, z = 2.
            var c = new Humanoid(t, $"C{i}", new Vec3(i % 6, 0, i / 6));
            c.Graph.Init();
            // The offset job and the mixer share this handle buffer, so it goes into the list of
            // buffers to dispose just once.
            var spine = NativeBuffer<StreamHandle>.From([c.Animator.BindBone(c.Spine.Transform), c.Animator.BindBone(c.Chest.Transform)]);
            var offset = new BoneOffsetJob
            {
                handles = spine,
                positionOffsets = NativeBuffer<Vec3>.From([new Vec3(0, 0.01f * i, 0), Vec3.Zero]),
                rotOffsets = NativeBuffer<Mat4>.From([Mat4.Rotate(Quat.Euler(i, 0, 0)), Mat4.Rotate(Quat.Euler(0, 0, -i))]),
                scaleOffsets = NativeBuffer<Vec3>.From([Vec3.Zero, Vec3.Zero]),
                dirtys = NativeBuffer<bool>.From([true, true]),
            };
            buffers.AddRange([spine, offset.positionOffsets, offset.rotOffsets, offset.scaleOffsets, offset.dirtys]);
            c.Graph.InsertOutputJob(offset);
            c.Graph.CreatePlayable();
            // Both bones name input 0, so the mixer passes the chain's pose on and serves here as
            // one more job that writes its own buffers on a worker.
            var mixer = new MixerJob
            {
                handles = spine,
                boneWeights = NativeBuffer<int>.From([0, 0]),
                ugcBoneWeights = NativeBuffer<int>.From([0, 0]),
                StreamsNum = 1,
                streams = NativeBuffer<AnimationStream>.Allocate(1),
                UgcDirtyStreamIndex = NativeBuffer<int>.Allocate(1),
            };
            buffers.AddRange([mixer.boneWeights, mixer.ugcBoneWeights, mixer.streams, mixer.UgcDirtyStreamIndex]);
            c.Graph.InsertOutputJob(mixer);
            crowd.Add(c);
        }
        var random = new Random(7);
        for (var frame = 0; frame < 5; frame++)
        {
            foreach (var c in crowd)
            {
                // At most about 0.47 from the shoulder, so this arm bends. The right target is at
                // least 0.6 away, the full reach, so that arm stretches, and both branches of the
                // solver run.
                c.TargetL.Transform.Position = c.ArmL.Transform.Position + new Vec3(-0.3f, (float)random.NextDouble() * 0.4f - 0.2f, (float)random.NextDouble() * 0.3f);
                c.TargetR.Transform.Position = c.ArmR.Transform.Position + new Vec3(0.6f, (float)random.NextDouble(), 0);
                c.LookTarget.Transform.Position = c.Head.Transform.Position + new Vec3((float)random.NextDouble() * 4 - 2, 1, 1);
            }
            t.Step();
        }
        var poses = crowd.Select(c => c.Pose()).ToArray();
        // The jobs read these buffers in each step, so they may go only after the last one.
        foreach (var b in buffers) b.Dispose();
        return poses;
    }

    [Fact]
    public void Eight_worker_threads_give_the_same_poses_bit_for_bit_as_one()
    {
        var one = Run(1);
        var eight = Run(8);
        for (var c = 0; c < one.Length; c++)
            for (var b = 0; b < one[c].Length; b++)
            {
                var (x, y) = (one[c][b], eight[c][b]);
                Assert.True(Bits(x).SequenceEqual(Bits(y)), $"character {c} bone {b}: {x} vs {y}");
            }
        // The crowd really moved: the IK and offsets changed the bind pose.
        Assert.NotEqual(0f, one[3][1].Position.Y - 0.2f);
    }

    /// <summary>
    /// Bits are stricter than float equality: 0 and -0 count as different, and equal NaN patterns
    /// as the same.
    /// </summary>
    private static int[] Bits(BonePose p) =>
        [.. new[] { p.Position.X, p.Position.Y, p.Position.Z, p.Rotation.X, p.Rotation.Y, p.Rotation.Z, p.Rotation.W, p.Scale.X, p.Scale.Y, p.Scale.Z }.Select(BitConverter.SingleToInt32Bits)];
}
