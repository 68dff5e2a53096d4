using System.Collections;
using Zaz.Engine;

namespace Zaz.Client.Talk;

/// <summary>
/// The emoji player on a seat's head: the frames of the resource folder "Smile/" + number, 0.125 s each,
/// played as many times as the emoji asks for. The element's image is the background, child 0 the frame.
/// </summary>
public sealed class EmojiPlayer : Behaviour
{
    public const float FrameSeconds = 0.125f;
    public const string Folder = "Smile/";

    /// <summary>Frames of the running emoji.</summary>
    public Sprite[] sprites = [];

    /// <summary>Passes left.</summary>
    public int loop = 1;

    /// <summary>How many times an emoji plays its frames.</summary>
    public static int Passes(int anim) => anim switch
    {
        0 or 6 => 4,
        1 or 2 => 2,
        3 => 6,
        4 or 8 => 3,
        _ => 1,
    };

    Image? Background => Element.GetComponent<Image>();
    Element? Frame => Element.GetChild(0);

    public void Show(int anim)
    {
        Log.Info("emoji " + anim);
        if (Background is { } image) image.Enabled = true;
        Frame?.SetActive(true);
        loop = Passes(anim);
        sprites = Stage?.Resources.LoadAll<Sprite>(Folder + anim) ?? [];
        StartCoroutine(Play(sprites));
    }

    IEnumerator Play(Sprite[] frames)
    {
        while (true)
        {
            foreach (var frame in frames)
            {
                if (Frame?.GetComponent<Image>() is { } picture)
                {
                    picture.Sprite = frame;
                    picture.Color = Color.White;
                }
                yield return new WaitForSeconds(FrameSeconds);
            }
            loop--;
            if (loop <= 0 || frames.Length == 0) break;
        }
        if (Background is { } image) image.Enabled = false;
        Frame?.SetActive(false);
    }
}
