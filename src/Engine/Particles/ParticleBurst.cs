namespace Mudlark.Engine.Particles;

/// <summary>A number of particles emitted at once, at a time into each cycle.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count)
    {
        this.Time = time;
        this.Count = count;
    }
}
