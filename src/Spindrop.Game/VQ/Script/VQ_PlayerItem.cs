namespace Spindrop.Game;

/// <summary>The whirl's visual model: numbered once, with a pivot for finding its centre.</summary>
public class VQ_PlayerItem : Component
{
    /// <summary>Last number handed out to any model.</summary>
    public static long CounterItem { get; set; }
    /// <summary>This model's number; 0 = not yet numbered.</summary>
    public long numItem;
    /// <summary>Pivot offset in the model's unscaled local units.</summary>
    public Vector3 pivot = Vector3.Zero;
    public Material[]? MaterialList;
    public int selectMaterial;
    public string? PrefabName;
    public string? curMatTitle;
    /// <summary>The object that carries the model's material; the model itself when unset.</summary>
    public SceneObject? matGameObject;

    protected override void Start()
    {
        matGameObject ??= SceneObject;
        if (numItem == 0)
            resetNum();
    }

    /// <summary>Numbers the model and names its object after the number.</summary>
    public void resetNum()
    {
        CounterItem++;
        numItem = CounterItem;
        SceneObject.Name = VQ_Item.NumberedName(SceneObject.Name, numItem);
    }

    /// <summary>The model's local position plus its pivot scaled by the model's local scale.</summary>
    public Vector3 getCentrPositin() => Transform.LocalPosition + (pivot * Transform.LocalScale);
}
