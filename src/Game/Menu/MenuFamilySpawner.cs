using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Shows the wolf and its family in the menu scene.</summary>
public class MenuFamilySpawner : Singleton<MenuFamilySpawner>
{
    private readonly List<MenuWolf> wolfBuffer = new();

    /// <summary>A slot group of menu wolves is active.</summary>
    public bool IsMenuFamilySpawned { get; private set; }

    /// <summary>The active wolf without family-member data, or null.</summary>
    public MenuWolf? SpawnedPlayer
    {
        get
        {
            GetComponentsInChildren(false, wolfBuffer);
            for (int i = 0; i < wolfBuffer.Count; i++)
            {
                if (wolfBuffer[i].FamilyMemberData == null)
                {
                    return wolfBuffer[i];
                }
            }

            return null;
        }
    }

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}
