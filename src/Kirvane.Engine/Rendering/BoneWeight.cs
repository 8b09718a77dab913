/*
 * Holds the bone indices and weights that tie one vertex to a skeleton, as four index and weight
 * slots. Lerp blends two sets by merging shared bones, keeping the strongest four and calling
 * Normalize to bring the sum back to one. Normalize in turn falls back to Rigid when the weights
 * cannot be scaled. The fields are plain and unchecked, so code that writes them directly must
 * call Normalize itself.
 */
namespace Kirvane.Engine.Rendering;

/// <summary>Up to four bone influences of one vertex; weights sum to 1 when any bone is set.</summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    public int Bone0, Bone1, Bone2, Bone3;
    public float Weight0, Weight1, Weight2, Weight3;

    public static BoneWeight Rigid(int bone) => new() { Bone0 = bone, Weight0 = 1f };

    /// <summary>The bone with the largest weight.</summary>
    public readonly int DominantBone
    {
        get
        {
            var b = Bone0;
            var w = Weight0;
            // The comparisons are strict, so on a tie the lower slot wins: weights 0.5, 0.5, 0, 0
            // give Bone0.
            if (Weight1 > w)
            {
                b = Bone1;
                w = Weight1;
            }

            if (Weight2 > w)
            {
                b = Bone2;
                w = Weight2;
            }

            if (Weight3 > w)
            {
                b = Bone3;
            }

            return b;
        }
    }

    /// <summary>Scales the weights so they sum to one (a vertex with no weight is bound fully to bone 0).</summary>
    public void Normalize()
    {
        var s = Weight0 + Weight1 + Weight2 + Weight3;
        // Dividing by a near-zero, infinite or NaN sum would spread bad values, so the vertex is
        // bound fully to the index held in Bone0, which need not be 0.
        if (s <= 1e-8f || !float.IsFinite(s))
        {
            this = Rigid(Bone0);
            return;
        }

        Weight0 /= s;
        Weight1 /= s;
        Weight2 /= s;
        Weight3 /= s;
    }

    /// <summary>Blends two weight sets (cut vertices on an edge): keeps the four strongest influences.</summary>
    public static BoneWeight Lerp(in BoneWeight a, in BoneWeight b, float t)
    {
        // Two sets of four slots give at most eight distinct bones, so Add cannot run past these
        // buffers.
        Span<int> bones = stackalloc int[8];
        Span<float> weights = stackalloc float[8];
        var n = 0;
        void Add(Span<int> bs, Span<float> ws, ref int count, int bone, float w)
        {
            // Unused slots have weight zero and are skipped, so their index does not take up an
            // entry.
            if (w <= 0f)
            {
                return;
            }

            for (var i = 0; i < count; i++)
            {
                // A bone found in both sets is summed into one entry. With t = 0.5, bone 3 at 1 in
                // a and at 0.5 in b gives 0.5 + 0.25 = 0.75.
                if (bs[i] == bone)
                {
                    ws[i] += w;
                    return;
                }
            }

            bs[count] = bone;
            ws[count] = w;
            count++;
        }

        var ia = 1f - t;
        Add(bones, weights, ref n, a.Bone0, a.Weight0 * ia);
        Add(bones, weights, ref n, a.Bone1, a.Weight1 * ia);
        Add(bones, weights, ref n, a.Bone2, a.Weight2 * ia);
        Add(bones, weights, ref n, a.Bone3, a.Weight3 * ia);
        Add(bones, weights, ref n, b.Bone0, b.Weight0 * t);
        Add(bones, weights, ref n, b.Bone1, b.Weight1 * t);
        Add(bones, weights, ref n, b.Bone2, b.Weight2 * t);
        Add(bones, weights, ref n, b.Bone3, b.Weight3 * t);

        // Partial selection sort of the four largest.
        for (var i = 0; i < Math.Min(4, n); i++)
        {
            var best = i;
            for (var j = i + 1; j < n; j++)
            {
                if (weights[j] > weights[best])
                {
                    best = j;
                }
            }

            (weights[i], weights[best]) = (weights[best], weights[i]);
            (bones[i], bones[best]) = (bones[best], bones[i]);
        }

        var r = new BoneWeight
        {
            Bone0 = n > 0 ? bones[0] : a.Bone0, Weight0 = n > 0 ? weights[0] : 1f,
            Bone1 = n > 1 ? bones[1] : 0, Weight1 = n > 1 ? weights[1] : 0f,
            Bone2 = n > 2 ? bones[2] : 0, Weight2 = n > 2 ? weights[2] : 0f,
            Bone3 = n > 3 ? bones[3] : 0, Weight3 = n > 3 ? weights[3] : 0f,
        };
        // Dropping the fifth and later influences leaves a sum below one, which this restores.
        r.Normalize();
        return r;
    }

    public readonly bool Equals(BoneWeight o) =>
        Bone0 == o.Bone0 && Bone1 == o.Bone1 && Bone2 == o.Bone2 && Bone3 == o.Bone3 &&
        Weight0 == o.Weight0 && Weight1 == o.Weight1 && Weight2 == o.Weight2 && Weight3 == o.Weight3;

    public override readonly bool Equals(object? obj) => obj is BoneWeight b && Equals(b);

    /// <summary>
    /// Leaving out slots 2 and 3 keeps the hash valid, as equal values still hash alike; Equals
    /// settles collisions.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(Bone0, Bone1, Weight0, Weight1);
}
