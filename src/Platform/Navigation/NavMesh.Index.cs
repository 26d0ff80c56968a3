using System.Numerics;

namespace Greyhalls.Platform.Navigation;

public sealed partial class NavMesh
{
    // Enough buckets that each holds a handful of polygons on a level-sized mesh, few enough that
    // the index stays small.
    private const int MaxBuckets = 256 * 256;
    private const float MinBucketSize = 2f;

    private float indexMinX, indexMinZ, bucketSize;
    private int bucketsX, bucketsZ;
    private int[] bucketStart = [];
    private int[] bucketItems = [];
    private int[] visitStamp = [];
    private int visitCounter;

    private void BuildIndex()
    {
        visitStamp = new int[polygons.Length];
        if (polygons.Length == 0)
        {
            bucketsX = bucketsZ = 0;
            bucketStart = [0];
            return;
        }

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (NavPolygon p in polygons)
        {
            minX = MathF.Min(minX, p.MinX);
            minZ = MathF.Min(minZ, p.MinZ);
            maxX = MathF.Max(maxX, p.MaxX);
            maxZ = MathF.Max(maxZ, p.MaxZ);
        }

        float area = (maxX - minX) * (maxZ - minZ);
        bucketSize = MathF.Max(MinBucketSize, MathF.Sqrt(area / MaxBuckets) * 1.01f);
        indexMinX = minX;
        indexMinZ = minZ;
        bucketsX = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / bucketSize));
        bucketsZ = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / bucketSize));

        var counts = new int[bucketsX * bucketsZ + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int p = 0; p < polygons.Length; p++)
            {
                BucketRange(polygons[p], out int bx0, out int bz0, out int bx1, out int bz1);
                for (int bz = bz0; bz <= bz1; bz++)
                {
                    for (int bx = bx0; bx <= bx1; bx++)
                    {
                        int b = bz * bucketsX + bx;
                        if (pass == 0)
                        {
                            counts[b + 1]++;
                        }
                        else
                        {
                            bucketItems[counts[b]++] = p;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                for (int b = 1; b < counts.Length; b++)
                {
                    counts[b] += counts[b - 1];
                }

                bucketStart = (int[])counts.Clone();
                bucketItems = new int[counts[^1]];
            }
        }
    }

    private void BucketRange(in NavPolygon p, out int bx0, out int bz0, out int bx1, out int bz1)
    {
        bx0 = BucketX(p.MinX);
        bz0 = BucketZ(p.MinZ);
        bx1 = BucketX(p.MaxX);
        bz1 = BucketZ(p.MaxZ);
    }

    private int BucketX(float x) => Math.Clamp((int)MathF.Floor((x - indexMinX) / bucketSize), 0, bucketsX - 1);

    private int BucketZ(float z) => Math.Clamp((int)MathF.Floor((z - indexMinZ) / bucketSize), 0, bucketsZ - 1);

    /// <summary>
    /// The polygon point nearest to <paramref name="p"/> (3D distance) within <paramref name="maxDistance"/>,
    /// optionally only among polygons of one connected region (<paramref name="requiredComponent"/> ≥ 0).
    /// </summary>
    /// <remarks>
    /// Visits buckets in square rings around the query; a ring k buckets out cannot hold anything nearer
    /// than (k - 1) bucket edges, which ends the search as soon as the best point found is closer.
    /// </remarks>
    internal bool FindNearest(Vector3 p, float maxDistance, int requiredComponent, out int polygon, out Vector3 point)
    {
        polygon = -1;
        point = default;
        if (polygons.Length == 0 || !(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            return false;
        }

        int stamp = NextVisitStamp();
        float best = maxDistance;
        float bestSq = maxDistance * maxDistance;
        if (float.IsPositiveInfinity(maxDistance))
        {
            bestSq = float.PositiveInfinity;
        }

        // Query bucket in unclamped coordinates, so that a query outside the index still rings outward.
        float fx = (p.X - indexMinX) / bucketSize;
        float fz = (p.Z - indexMinZ) / bucketSize;
        long cx = (long)MathF.Floor(Math.Clamp(fx, -1e6f, 1e6f));
        long cz = (long)MathF.Floor(Math.Clamp(fz, -1e6f, 1e6f));

        // Horizontal gap from the query to the index rectangle: no bucket is nearer than this.
        float gapX = MathF.Max(0f, MathF.Max(indexMinX - p.X, p.X - (indexMinX + bucketsX * bucketSize)));
        float gapZ = MathF.Max(0f, MathF.Max(indexMinZ - p.Z, p.Z - (indexMinZ + bucketsZ * bucketSize)));
        if (gapX * gapX + gapZ * gapZ > bestSq)
        {
            return false;
        }

        long startRing = Math.Max(0, Math.Max(Math.Max(-cx, cx - (bucketsX - 1)), Math.Max(-cz, cz - (bucketsZ - 1))));
        for (long k = startRing; ; k++)
        {
            if (k > 0 && (k - 1) * bucketSize > best)
            {
                break;
            }

            long x0 = cx - k, x1 = cx + k, z0 = cz - k, z1 = cz + k;
            if (x0 < 0 && x1 > bucketsX - 1 && z0 < 0 && z1 > bucketsZ - 1)
            {
                // The ring's outline has passed the whole index.
                break;
            }

            long rx0 = Math.Max(x0, 0), rx1 = Math.Min(x1, bucketsX - 1);
            long rz0 = Math.Max(z0, 0), rz1 = Math.Min(z1, bucketsZ - 1);
            for (long bz = rz0; bz <= rz1; bz++)
            {
                int row = (int)(bz * bucketsX);
                if (bz == z0 || bz == z1)
                {
                    for (long bx = rx0; bx <= rx1; bx++)
                    {
                        ScanBucket(row + (int)bx, p, requiredComponent, stamp, ref bestSq, ref polygon, ref point);
                    }
                }
                else
                {
                    // Inside rows of a ring add only its two side buckets; the rest was seen in earlier rings.
                    if (x0 >= 0)
                    {
                        ScanBucket(row + (int)x0, p, requiredComponent, stamp, ref bestSq, ref polygon, ref point);
                    }

                    if (x1 <= bucketsX - 1 && x1 != x0)
                    {
                        ScanBucket(row + (int)x1, p, requiredComponent, stamp, ref bestSq, ref polygon, ref point);
                    }
                }
            }

            best = MathF.Sqrt(bestSq);
            if (x0 <= 0 && x1 >= bucketsX - 1 && z0 <= 0 && z1 >= bucketsZ - 1)
            {
                break;
            }
        }

        return polygon >= 0;
    }

    private void ScanBucket(int bucket, Vector3 p, int requiredComponent, int stamp, ref float bestSq, ref int polygon, ref Vector3 point)
    {
        for (int k = bucketStart[bucket]; k < bucketStart[bucket + 1]; k++)
        {
            int candidate = bucketItems[k];
            if (visitStamp[candidate] == stamp)
            {
                continue;
            }

            visitStamp[candidate] = stamp;
            // A shut doorway (region -1) is never a nearest point.
            if (component[candidate] < 0 || (requiredComponent >= 0 && component[candidate] != requiredComponent))
            {
                continue;
            }

            Vector3 q = polygons[candidate].ClosestPoint(p);
            float d = Vector3.DistanceSquared(p, q);
            if (d < bestSq || (polygon < 0 && d <= bestSq))
            {
                bestSq = d;
                polygon = candidate;
                point = q;
            }
        }
    }

    private int NextVisitStamp()
    {
        if (++visitCounter == int.MaxValue)
        {
            Array.Clear(visitStamp);
            visitCounter = 1;
        }

        return visitCounter;
    }
}
