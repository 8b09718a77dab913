namespace Kirvane.Engine.Physics;

/// <summary>Book-keeping for one overlapping trigger pair.</summary>
internal struct TriggerPair
{
    public Collider A;
    public Collider B;
    public int Stamp;
}
