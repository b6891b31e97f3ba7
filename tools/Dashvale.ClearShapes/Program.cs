// Pictures of the "Clear shapes" looks, for checking them by eye:
//   Dashvale.ClearShapes sheet OUT.png          the six balls and the shot, in colour, in greyscale and
//                                               as players with protanopia, deuteranopia and tritanopia see them
//   Dashvale.ClearShapes grey IN.png OUT.png    a picture (a screenshot of a run) in greyscale
using Dashvale.ClearShapes;

if (args is ["sheet", var sheet])
{
    LookSheet.Write(sheet);
    return 0;
}

if (args is ["grey", var from, var to])
{
    Views.WriteGrey(from, to);
    return 0;
}

Console.Error.WriteLine("usage: Dashvale.ClearShapes sheet OUT.png | grey IN.png OUT.png");
return 2;
