using Platform;

namespace BallotRoad.Election;

/// <summary>A short-lived emoji that faces the camera and hides itself after 1.5 seconds.</summary>
public sealed class EnemyEmojiManager : Behaviour
{
    public Camera? mainCamera;
    public Image? emojiImg;
    public Texture2D[] emojiSprites = [];

    protected override void Start() => mainCamera = Runtime.MainCamera;

    protected override void OnEnable()
    {
        if (emojiImg != null && emojiSprites.Length > 0) emojiImg.Sprite = emojiSprites[Runtime.Random.Range(0, emojiSprites.Length)];
        Invoke(nameof(SwitchOffObj), 1.5f);
    }

    protected override void Update()
    {
        // A widget on a screen canvas faces the camera already; turning it would tilt it out of the screen.
        if (mainCamera != null && SceneObject.GetBehaviour<UiRect>() == null) Transform.LookAt(mainCamera.Transform.Position);
    }

    public void SwitchOffObj() => SceneObject.SetActive(false);
}
