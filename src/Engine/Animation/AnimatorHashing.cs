namespace Howlwood.Engine.Animation;

/// <summary>The one stable name hash of states, tags, parameters and transitions (32-bit FNV-1a of UTF-16 units).</summary>
public static class AnimatorHashing
{
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            for (int i = 0; i < name.Length; i++)
            {
                hash ^= name[i];
                hash *= 16777619;
            }

            return (int)hash;
        }
    }
}
