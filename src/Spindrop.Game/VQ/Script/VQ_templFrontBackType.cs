/*
 * Front and back wall choice whose numbers differ from VQ_templPerimType's, so convert by name.
 */
namespace Spindrop.Game;

public enum VQ_templFrontBackType
{
    FrontBackGlassWall = 0,
    FrontBackWall = 1,
    FrontBackRandom = 2,
}
