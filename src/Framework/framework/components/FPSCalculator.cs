using System.Collections;
using System.Globalization;
using Quillfern.Framework.Core;
using Vesk.Engine.Routines;

namespace Quillfern.Framework.Components;

/// <summary>
/// Shows real frames per real second in <see cref="FPSLabel"/>, refreshed every <see cref="frequency"/>
/// seconds of game time (so less often in slow motion, but always measured in real time).
/// </summary>
public sealed class FPSCalculator : QfMonoSingleton<FPSCalculator>
{
    public int FramesPerSec;
    public float frequency = 1f;
    public string FPSLabel = "";

    protected override void OnFirstFrame() => StartRoutine(Measure());

    private IEnumerator Measure()
    {
        var time = Engine.Time;
        while (true)
        {
            long startFrame = time.FrameCount;
            double startReal = time.RealTime;
            yield return Wait.Seconds(frequency);
            double seconds = time.RealTime - startReal;
            // A zero-length sample (no real time passed) has no rate; keep the last label.
            if (seconds <= 0) continue;
            double rate = (time.FrameCount - startFrame) / seconds;
            FPSLabel = string.Format(CultureInfo.InvariantCulture, "FPS: {0}", (long)Math.Round(rate, MidpointRounding.AwayFromZero));
        }
    }
}
