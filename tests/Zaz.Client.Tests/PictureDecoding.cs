using System.Runtime.CompilerServices;
using Zaz.Client.SignIn;
using Zaz.Engine.Desktop;

namespace Zaz.Client.Tests;

/// <summary>Downloaded pictures are read in the tests by the decoder the app installs.</summary>
internal static class PictureDecoding
{
    [ModuleInitializer]
    internal static void UseTheDesktopDecoder() => HeadPicture.Decoder = new SkiaPictureDecoder();
}
