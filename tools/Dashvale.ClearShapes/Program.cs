// Pictures of the "Clear shapes" looks, for checking them by eye:
//   Dashvale.ClearShapes sheet OUT.png          the six balls and the shot, in colour, in greyscale and
//                                               as players with protanopia, deuteranopia and tritanopia see them
//   Dashvale.ClearShapes grey IN.png OUT.png    a picture (a screenshot of a run) in greyscale
//   Dashvale.ClearShapes strip COLOUR.png GREY.png IN.png...
//                                               pictures side by side, as they are and in greyscale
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

if (args.Length >= 3 && args[0] == "strip")
{
    Views.WriteStrip(args[1], args[2], args[3..]);
    return 0;
}

Console.Error.WriteLine("usage: Dashvale.ClearShapes sheet OUT.png | grey IN.png OUT.png | strip COLOUR.png GREY.png IN.png...");
return 2;
