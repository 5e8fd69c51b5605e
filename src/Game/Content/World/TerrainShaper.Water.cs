/*
 * Plans where the water lies and how high it stands, reading only the raw terrain and adding lakes
 * and channels to layout. PlanLakes must run first, then PlanRiver, which joins two of its lakes,
 * then PlanStreams, which avoids the river and the lakes it touches. Both channel planners lay a
 * path with Meander, cut its ends with Trim and walk it downstream, so a water surface never rises
 * along the way. Every random value comes from layout.Random, so the order of the draws shapes the
 * world.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>Planning the water: the lakes and swamps, the river between two lakes and the streams.</summary>
internal sealed partial class TerrainShaper
{
    /// <summary>Lakes go into the lowest ground, spread apart; the last one is a swamp.</summary>
    private void PlanLakes()
    {
        RandomSource random = layout.Random;
        var candidates = new List<(Vector2 Point, float Score)>();
        float limit = WorldLayout.Half - WorldLayout.RimWidth - 80f;
        for (float z = -limit; z <= limit; z += 32f)
        {
            for (float x = -limit; x <= limit; x += 32f)
            {
                // Up to 3 m of noise on the height lets slightly higher ground win now and then,
                // so the lakes do not all crowd the very lowest spots.
                candidates.Add((new Vector2(x, z), RawHeight(x, z) + random.Range(0f, 3f)));
            }
        }

        candidates.Sort((a, b) => a.Score.CompareTo(b.Score));
        for (int c = 0; c < candidates.Count && layout.Lakes.Count < LakeCount + 1; c++)
        {
            // The swamp comes only once LakeCount lakes are placed; if the candidates run out
            // earlier, there is none.
            bool isSwamp = layout.Lakes.Count == LakeCount;
            Vector2 point = candidates[c].Point;
            float spacing = isSwamp ? 240f : 300f;
            bool isFree = true;
            for (int i = 0; i < layout.Lakes.Count; i++)
            {
                if (Vector2.Distance(point, layout.Lakes[i].Center) < spacing)
                {
                    isFree = false;
                    break;
                }
            }

            if (!isFree)
            {
                continue;
            }

            // The first lake, on the best-scored ground, is also the largest, as the others stay
            // at 58 m or less before the outline varies them.
            float radius = isSwamp ? 54f : layout.Lakes.Count == 0 ? 64f : random.Range(36f, 58f);
            layout.Lakes.Add(MakeLake(point, radius, isSwamp, random));
        }
    }

    /// <summary>
    /// Builds an uneven outline round the centre and derives the water level from the ground just
    /// outside it. The lake is not added to layout here; the caller does that.
    /// </summary>
    private LakeShape MakeLake(Vector2 center, float radius, bool isSwamp, RandomSource random)
    {
        float ox = random.Range(0f, 100f);
        float oz = random.Range(0f, 100f);
        var radii = new float[LakeShape.OutlinePoints];
        for (int i = 0; i < radii.Length; i++)
        {
            float angle = MathF.Tau * i / radii.Length;
            float c = MathF.Cos(angle);
            float s = MathF.Sin(angle);
            // The noise is read along a circle, so the last outline point runs smoothly into the
            // first. With noise from 0 to 1, the two terms together vary the radius between 0.225
            // and 1.775 times its base.
            float wobble = Mathf.PerlinNoise((c * 1.4f) + ox, (s * 1.4f) + oz) - 0.5f;
            float fine = Mathf.PerlinNoise((c * 3.1f) + oz, (s * 3.1f) + ox) - 0.5f;
            radii[i] = radius * (1f + (1.2f * wobble) + (0.35f * fine));
        }

        // The count is read before this lake is added, so numbering starts at Lake1.
        string name = isSwamp ? "Swamp" : "Lake" + (layout.Lakes.Count + 1);
        var lake = new LakeShape(name, center, radii, isSwamp);

        // The surface sits a little under the low part of the ground around, so the shore holds it.
        var ring = new float[radii.Length];
        for (int i = 0; i < radii.Length; i++)
        {
            float angle = MathF.Tau * i / radii.Length;
            // The ring lies 12% outside the shore, where the ground must hold the water in.
            Vector2 p = center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (radii[i] * 1.12f));
            ring[i] = RawHeight(p.X, p.Y);
        }

        Array.Sort(ring);
        // A fifth of the way up the sorted heights: with 40 of them, the ninth lowest. A few deep
        // dips on the ring therefore do not drag the whole lake down.
        lake.Surface = ring[ring.Length / 5] - 0.35f;
        lake.Depth = isSwamp ? 0.75f : random.Range(2.6f, 4.2f);
        lake.Shelf = isSwamp ? 0.4f : random.Range(0.45f, 0.7f);
        return lake;
    }

    /// <summary>A river from a higher lake down to a lower one, some 400 m away.</summary>
    private void PlanRiver()
    {
        LakeShape? upper = null;
        LakeShape? lower = null;
        float best = float.PositiveInfinity;
        List<LakeShape> lakes = layout.Lakes;
        for (int a = 0; a < lakes.Count; a++)
        {
            for (int b = a + 1; b < lakes.Count; b++)
            {
                if (lakes[a].IsSwamp || lakes[b].IsSwamp)
                {
                    continue;
                }

                float distance = Vector2.Distance(lakes[a].Center, lakes[b].Center);
                // Distances run from centre to centre, so the visible river between the shores is
                // shorter.
                if (distance < 260f || distance > 680f || !IsClearOfOtherLakes(lakes[a], lakes[b]))
                {
                    continue;
                }

                // The pair closest to 420 m wins: 350 m scores 70 and beats 500 m, which scores
                // 80.
                float score = MathF.Abs(distance - 420f);
                if (score < best)
                {
                    best = score;
                    // The order matters beyond the direction of flow: Math.Clamp below throws if
                    // its lower bound exceeds its upper one.
                    bool isAHigher = lakes[a].Surface >= lakes[b].Surface;
                    upper = isAHigher ? lakes[a] : lakes[b];
                    lower = isAHigher ? lakes[b] : lakes[a];
                }
            }
        }

        if (upper == null || lower == null)
        {
            layout.Notes.Add((LogType.Warning, "No two lakes suit a river; the world has none."));
            return;
        }

        RandomSource random = layout.Random;
        // The path runs from the upper lake to the lower, so index 0 is upstream, as the level
        // loop needs.
        Vector2[] path = Meander(upper.Center, lower.Center, 0.11f, random);
        path = Trim(path, upper, lower);
        var surfaces = new float[path.Length];
        var halfWidths = new float[path.Length];
        float offset = random.Range(0f, 100f);
        float level = upper.Surface;
        for (int i = 0; i < path.Length; i++)
        {
            // The water stays 0.5 m under the ground where it can, but never climbs again and
            // never drops below the lower lake. Between lakes at 12 and 8, ground at 11, 14 and 7
            // gives levels 10.5, 10.5 and 8.
            level = Math.Clamp(MathF.Min(level, RawHeight(path[i].X, path[i].Y) - 0.5f), lower.Surface, upper.Surface);
            surfaces[i] = level;
            // With noise from 0 to 1 the half width varies between 4 and 7 m.
            halfWidths[i] = 5.5f + (3f * (Mathf.PerlinNoise((i * 0.06f) + offset, offset) - 0.5f));
        }

        layout.Channels.Add(new ChannelShape("River", WaterBodyKind.River, path, surfaces, halfWidths, 1.9f));
    }

    /// <summary>Streams run down from high ground into two of the lakes.</summary>
    private void PlanStreams()
    {
        RandomSource random = layout.Random;
        int made = 0;
        for (int l = 0; l < layout.Lakes.Count && made < 2; l++)
        {
            LakeShape lake = layout.Lakes[l];
            // A lake the river touches gets no stream, and a skipped lake does not count towards
            // the two.
            if (lake.IsSwamp || IsRiverLake(lake))
            {
                continue;
            }

            Vector2 source = Vector2.Zero;
            float highest = float.NegativeInfinity;
            for (int k = 0; k < 12; k++)
            {
                Vector2 direction = Heading(k * 30f);
                Vector2 point = lake.Center + (direction * (lake.MaxRadius + 170f));
                // Sources are tried 170 m beyond the lake's largest radius, away from the rim,
                // other lakes and channels already laid, including the first stream.
                if (WorldLayout.EdgeDistance(point.X, point.Y) < WorldLayout.RimWidth * 0.75f
                    || IsNearOtherLake(point, lake, 60f)
                    || layout.ChannelDistance(point) < 60f)
                {
                    continue;
                }

                float h = RawHeight(point.X, point.Y);
                if (h > highest)
                {
                    highest = h;
                    source = point;
                }
            }

            // The height is still negative infinity when all twelve headings were rejected.
            // Otherwise the source must stand at least 3 m above the lake to give the stream some
            // fall.
            if (float.IsNegativeInfinity(highest) || highest < lake.Surface + 3f)
            {
                continue;
            }

            Vector2[] path = Meander(source, lake.Center, 0.09f, random);
            // The source lies on land, so only the lake end is cut.
            path = Trim(path, null, lake);
            var surfaces = new float[path.Length];
            var halfWidths = new float[path.Length];
            float offset = random.Range(0f, 100f);
            float level = RawHeight(path[0].X, path[0].Y) - 0.35f;
            for (int i = 0; i < path.Length; i++)
            {
                // As for the river, the level only falls, and it stops at the lake's surface where
                // the ground dips below that.
                level = MathF.Max(lake.Surface, MathF.Min(level, RawHeight(path[i].X, path[i].Y) - 0.35f));
                surfaces[i] = level;
                halfWidths[i] = 1.5f + (0.8f * (Mathf.PerlinNoise((i * 0.1f) + offset, offset) - 0.5f));
            }

            made++;
            layout.Channels.Add(new ChannelShape("Stream" + made, WaterBodyKind.Stream, path, surfaces, halfWidths, 0.45f));
        }
    }

    /// <summary>
    /// Tests just the two ends of each river. Trim leaves an end at the first point whose Reach is
    /// 0.85 or more, and 1.2 leaves room for the step between points.
    /// </summary>
    private bool IsRiverLake(LakeShape lake)
    {
        for (int c = 0; c < layout.Channels.Count; c++)
        {
            ChannelShape channel = layout.Channels[c];
            if (channel.Kind != WaterBodyKind.River)
            {
                continue;
            }

            Vector2[] p = channel.Points;
            if (lake.Reach(p[0].X, p[0].Y) < 1.2f || lake.Reach(p[^1].X, p[^1].Y) < 1.2f)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsClearOfOtherLakes(LakeShape a, LakeShape b)
    {
        for (int i = 0; i < layout.Lakes.Count; i++)
        {
            LakeShape other = layout.Lakes[i];
            if (other == a || other == b)
            {
                continue;
            }

            // Tests the straight line between the centres; the 70 m margin leaves space for the
            // river to swing sideways. Swamps count as obstacles too.
            if (WorldLayout.DistanceToSegment(other.Center, a.Center, b.Center, out _) < other.MaxRadius + 70f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Uses the largest radius as a circle, so it also reports points off a lake's narrower sides.
    /// </summary>
    private bool IsNearOtherLake(Vector2 point, LakeShape except, float margin)
    {
        for (int i = 0; i < layout.Lakes.Count; i++)
        {
            LakeShape other = layout.Lakes[i];
            if (other != except && Vector2.Distance(point, other.Center) < other.MaxRadius + margin)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Points every 4 m from a to b, swung sideways by noise that fades at both ends.</summary>
    private static Vector2[] Meander(Vector2 a, Vector2 b, float swing, RandomSource random)
    {
        float length = Vector2.Distance(a, b);
        // A length of 100 m gives 26 points, 4 m apart. The minimum of 2 keeps count - 1 from
        // being zero below.
        int count = Math.Max(2, (int)(length / 4f) + 1);
        // The two ends must differ, or this divides by zero.
        Vector2 along = (b - a) / length;
        var side = new Vector2(-along.Y, along.X);
        float offset = random.Range(0f, 100f);
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float s = i / (float)(count - 1);
            float wave = ((Mathf.PerlinNoise((s * 3.2f) + offset, offset * 0.7f) - 0.5f) * 2.2f)
                + ((Mathf.PerlinNoise((s * 9f) + offset, offset) - 0.5f) * 0.5f);
            // The sine is zero at both ends, so the path starts and finishes on a and b. The swing
            // grows with length: with noise from 0 to 1, a 400 m path at 0.11 strays at most about
            // 59 m, near its middle.
            points[i] = a + ((b - a) * s) + (side * (wave * swing * length * MathF.Sin(MathF.PI * s)));
        }

        return points;
    }

    /// <summary>Keeps the stretch of a path between the inner shores of its lakes (the ends reach a little into them).</summary>
    private static Vector2[] Trim(Vector2[] path, LakeShape? from, LakeShape? to)
    {
        int start = 0;
        if (from != null)
        {
            // The limits here and in the loop below leave at least two points even when the lakes
            // cover the whole path, so a channel has at least one segment. This relies on a path
            // of two or more points, which Meander provides.
            while (start < path.Length - 2 && from.Reach(path[start].X, path[start].Y) < 0.85f)
            {
                start++;
            }
        }

        int end = path.Length - 1;
        if (to != null)
        {
            while (end > start + 1 && to.Reach(path[end].X, path[end].Y) < 0.85f)
            {
                end--;
            }
        }

        var kept = new Vector2[end - start + 1];
        Array.Copy(path, start, kept, 0, kept.Length);
        return kept;
    }
}
