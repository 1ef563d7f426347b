namespace Spindrop.Tests;

public class CatalogueOrderTests
{
    // Changing this list changes the course of every level and seed: move the golden course dump with it.
    [Fact]
    public void The_catalogue_keeps_its_order()
    {
        Assert.Equal(
        [
            "Floor1", "Floor2", "Floor3", "Floor4", "Floor5",
            "Wall1", "Wall2", "Wall3", "Wall4", "Wall5",
            "GlassWall1", "GlassWall2",
            "Diamond1", "Diamond2", "Aple", "Oktaider", "Serdze",
            "Star1", "Star2", "Tornado",
            "Tower",
        ], GameScene.PrefabNames);
    }
}
