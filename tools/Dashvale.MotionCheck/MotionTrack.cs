using System.Globalization;

namespace Dashvale.MotionCheck;

/// <summary>
/// A target's motion over the frames: each blob is paired with the nearest blob of the frame
/// before (of a similar size, within the target's largest jump), and the frame's step is the
/// mean distance its pairs moved. Frames with nothing paired are gaps, not zero steps. Blobs
/// under half the size of the target's largest are partly hidden (behind the score, say), and
/// their centroids slide as they hide, so they are left out.
/// </summary>
internal sealed class MotionTrack(Target target)
{
    // Below this a centroid has not moved (the art's filtering wobbles it by less).
    private const double Still = 0.25;

    private readonly List<(string frame, List<Blob> blobs)> frames = [];
    private readonly List<(string frame, double? step)> steps = [];

    public void Add(string frame, List<Blob> blobs) => frames.Add((frame, blobs));

    private void Pair()
    {
        int largest = 0;
        foreach (var (_, blobs) in frames)
        {
            foreach (var b in blobs)
            {
                largest = Math.Max(largest, b.area);
            }
        }

        steps.Clear();
        for (int i = 1; i < frames.Count; i++)
        {
            steps.Add((frames[i].frame, MeanStep(frames[i - 1].blobs, frames[i].blobs, largest / 2)));
        }
    }

    private double? MeanStep(List<Blob> before, List<Blob> now, int minArea)
    {
        double sum = 0;
        int pairs = 0;
        foreach (var b in now)
        {
            if (b.area < minArea)
            {
                continue;
            }

            double best = double.MaxValue;
            foreach (var a in before)
            {
                double ratio = (double)b.area / a.area;
                double d = Math.Sqrt(((b.x - a.x) * (b.x - a.x)) + ((b.y - a.y) * (b.y - a.y)));
                if (ratio > 0.8 && ratio < 1.25 && d < best)
                {
                    best = d;
                }
            }

            if (best <= target.maxJump)
            {
                sum += best;
                pairs++;
            }
        }

        return pairs == 0 ? null : sum / pairs;
    }

    /// <summary>Prints the steps and a verdict; true when no followed frame stands still or jumps past maxRatio × the mean.</summary>
    public bool Report(TextWriter output, double maxRatio)
    {
        Pair();
        var followed = new List<double>();
        foreach (var (_, step) in steps)
        {
            if (step is double s)
            {
                followed.Add(s);
            }
        }

        output.WriteLine(target.name + ":");
        if (followed.Count == 0)
        {
            output.WriteLine("  not seen in two frames running");
            return true;
        }

        double mean = followed.Average();
        int still = 0, jumps = 0;
        var line = new System.Text.StringBuilder("  steps (px):");
        foreach (var (frame, step) in steps)
        {
            if (step is not double s)
            {
                line.Append(" -");
                continue;
            }

            line.Append(' ').Append(s.ToString("0.0", CultureInfo.InvariantCulture));
            if (s < Still)
            {
                still++;
                line.Append("[still ").Append(frame).Append(']');
            }
            else if (s > maxRatio * mean)
            {
                jumps++;
                line.Append("[jump ").Append(frame).Append(']');
            }
        }

        output.WriteLine(line.ToString());
        output.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "  {0} frames followed, mean {1:0.00} px, min {2:0.00}, max {3:0.00} ({4:0.00}x the mean), {5} still, {6} above {7}x",
            followed.Count,
            mean,
            followed.Min(),
            followed.Max(),
            followed.Max() / mean,
            still,
            jumps,
            maxRatio));
        return still == 0 && jumps == 0;
    }
}
