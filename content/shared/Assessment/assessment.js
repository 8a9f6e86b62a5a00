// The letter-sound check: a letter's sound is played and the child taps its letter among four, ten times.
// It speaks to the game through the function the game gives the page: "loaded" once it can start, one
// "answer {...}" per item, "close" at the end, "NoAssessment" when the pack has too few letter voices,
// "FatalError" when it cannot go on.
(function () {
  'use strict';

  var ITEMS = 10;
  var CHOICES = 4;

  function post(message) {
    if (typeof window.zorbalexPost === 'function') window.zorbalexPost(message);
  }

  function $(id) { return document.getElementById(id); }

  function show(id) {
    ['start', 'item', 'done', 'trouble'].forEach(function (s) { $(s).classList.toggle('hidden', s !== id); });
  }

  function shuffle(list) {
    for (var i = list.length - 1; i > 0; i--) {
      var j = Math.floor(Math.random() * (i + 1));
      var t = list[i]; list[i] = list[j]; list[j] = t;
    }
    return list;
  }

  function makeItems(letters) {
    var wanted = shuffle(letters.slice()).slice(0, Math.min(ITEMS, letters.length));
    return wanted.map(function (w) {
      var others = shuffle(letters.filter(function (l) { return l !== w; })).slice(0, CHOICES - 1);
      return { wanted: w, choices: shuffle(others.concat([w])) };
    });
  }

  var items = [];
  var index = 0;
  var shownAt = 0;
  var voice = null;
  var busy = false;

  function play(letter) {
    if (voice) voice.pause();
    voice = new Audio('/voice/' + encodeURIComponent(letter) + '.ogg');
    voice.play().catch(function () { /* no sound device: the letters still show */ });
  }

  function showItem() {
    var item = items[index];
    var box = $('choices');
    box.textContent = '';
    box.dataset.wanted = item.wanted;
    item.choices.forEach(function (letter) {
      var b = document.createElement('button');
      b.className = 'stone';
      b.textContent = letter;
      b.dataset.letter = letter;
      b.addEventListener('click', function () { choose(b, letter); });
      box.appendChild(b);
    });
    $('progress').style.width = (100 * index / items.length) + '%';
    shownAt = performance.now();
    busy = false;
    play(item.wanted);
  }

  function choose(button, letter) {
    if (busy) return;
    busy = true;
    var item = items[index];
    var right = letter === item.wanted;
    button.classList.add(right ? 'right' : 'wrong');
    post('answer ' + JSON.stringify({
      item: index, wanted: item.wanted, chosen: letter, right: right, ms: Math.round(performance.now() - shownAt)
    }));
    index++;
    setTimeout(function () {
      if (index < items.length) showItem();
      else finish();
    }, 600);
  }

  function finish() {
    $('progress').style.width = '100%';
    show('done');
    setTimeout(function () { post('close'); }, 1500);
  }

  function trouble(text) {
    $('trouble-text').textContent = text;
    show('trouble');
  }

  $('go').addEventListener('click', function () { show('item'); showItem(); });
  $('again').addEventListener('click', function () { play(items[index].wanted); });

  fetch('/letters.json')
    .then(function (r) {
      if (!r.ok) throw new Error('the letter list answered ' + r.status);
      return r.json();
    })
    .then(function (letters) {
      if (!Array.isArray(letters) || letters.length < CHOICES) {
        trouble('This language has too few letter sounds for the check.');
        post('NoAssessment');
        return;
      }
      items = makeItems(letters);
      show('start');
      post('loaded');
    })
    .catch(function (e) {
      trouble(String(e && e.message || e));
      post('FatalError');
    });
})();
