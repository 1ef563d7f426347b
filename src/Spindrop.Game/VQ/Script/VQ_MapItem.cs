namespace Spindrop.Game;

/// <summary>
/// One cell of a layer map: its floor, the walls on its four edges and the object standing on it.
/// Catalogue indexes are rows of <see cref="VQ_ItemLists"/>; −1 means none.
/// </summary>
public class VQ_MapItem
{
    /// <summary>Floor row; read only when <see cref="floorType"/> is not None.</summary>
    public int numPrefabFloor = -1;

    /// <summary>Wall on the +z edge.</summary>
    public int numPrefabWallFront = -1;

    /// <summary>Wall on the −z edge (towards row 0).</summary>
    public int numPrefabWallBack = -1;

    /// <summary>Wall on the +x edge.</summary>
    public int numPrefabWallLeft = -1;

    /// <summary>Wall on the −x edge.</summary>
    public int numPrefabWallRight = -1;

    /// <summary>Standing object row; read only when <see cref="bonusType"/> is not None.</summary>
    public int numPrefabBonus = -1;

    /// <summary>floor, or None for a hole.</summary>
    public VQItemType floorType = VQItemType.None;

    public VQBonusType bonusType = VQBonusType.None;

    /// <summary>Patrol speed of a moving object: the share of the remaining distance it covers per second; 0 keeps the object's own.</summary>
    public float patrolSpeed;

    /// <summary>Patrol points in layer coordinates (offsets from the layer's start), scene units.</summary>
    public Vector3[]? PatrolPositions;

    /// <summary>Seconds before the patrol starts; 0 keeps the object's own.</summary>
    public float PatrolStartDeley;

    /// <summary>Tower: how far it sees, scene units.</summary>
    public float visionRadius = 10f;

    /// <summary>Tower: turning speed, degrees per second.</summary>
    public float rotationSpeed = 90f;

    /// <summary>Tower: projectile speed, units per second.</summary>
    public float TbulletSpeed = 40f;

    /// <summary>Tower: seconds between shots.</summary>
    public float fireRate = 1f;

    /// <summary>A short record of the cell, for diagnostics, e.g. {3;-1;1;;0}.</summary>
    /// <summary>Back to a new cell's values, for a grid laid out again.</summary>
    public void reset()
    {
        numPrefabFloor = numPrefabWallFront = numPrefabWallBack = numPrefabWallLeft = numPrefabWallRight = numPrefabBonus = -1;
        floorType = VQItemType.None;
        bonusType = VQBonusType.None;
        patrolSpeed = 0f;
        PatrolPositions = null;
        PatrolStartDeley = 0f;
        visionRadius = 10f;
        rotationSpeed = 90f;
        TbulletSpeed = 40f;
        fireRate = 1f;
    }

    public string ToSaveString()
    {
        return "{" + numPrefabFloor + ";" + numPrefabWallBack + ";" + (int)floorType + ";" + ";" + (int)bonusType + "}";
    }
}
