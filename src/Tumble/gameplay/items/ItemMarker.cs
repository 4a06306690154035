using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A marker of an item in a level. The level asks it to create its item at the start and after every reset; it
/// does so only while the item has not been picked up in this level (the pick-up mask of the save) and its last
/// item is gone.
/// </summary>
public abstract class ItemMarker<T> : LevelConfig<T> where T : ItemMarker<T>
{
    public bool bOnlyCatchJump = true;
    public GameObject? go;
    public int itemUnique;

    protected ItemMarker(ItemKind kind) => itemUnique = (int)kind;

    protected abstract Template? ItemTemplate { get; }

    public void Generate()
    {
        if ((PickUpMask.Of(Game.HasInstance ? Game.Instance.CurLevelIndex : 0) & itemUnique) != 0 || go.IsAlive()) return;
        var template = ItemTemplate;
        if (template is null)
        {
            Log.Error("item marker " + Name + ": no item template");
            return;
        }
        var item = template.Instantiate(Transform.Parent);
        item.Transform.Position = Transform.Position;
        item.Transform.Rotation = Transform.Rotation;
        item.Transform.LocalScale = Transform.LocalScale;
        go = item;
        var entity = item.GetComponent<ItemEntity>();
        if (entity is not null) entity.bOnlyCatchJump = bOnlyCatchJump;
    }

    public void Clear()
    {
        if (go.IsAlive()) Destroy(go!);
        go = null;
    }
}
